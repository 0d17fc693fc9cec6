using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Looks;
using Tessera.Game.Play;
using Tessera.Game.Save;
using Tessera.Game.Tutorial;
using Tessera.Game;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Tutorial;


/// <summary>
/// A walk through the whole tutorial, recorded in the window by dragging each piece with the mouse (a
/// drop beside the board first), replayed headless: it ends in a Classic game on the standard board.
/// </summary>
[Collection(Serial.Name)]
public sealed class TutorialReplayTests : IDisposable
{
    private readonly TestHost fx = new();

    public void Dispose() => fx.Dispose();

    // The pointer lines of the recording (its time steps left out: the replay runs at 1/60 s a frame).
    private const string Walk = """
        # Tessera input recording: the tutorial walked through in a 540 by 960 window
        1 resize 540 960
        2 move 300 500
        113 move 270 708
        125 down 270 708
        138 move 258 668
        142 move 246 627
        146 move 234 586
        150 move 222 545
        154 move 210 504
        158 move 198 464
        162 move 186 423
        166 move 174 382
        169 move 162 341
        173 move 150 300
        189 up 150 300
        218 move 270 708
        231 down 270 708
        243 move 270 686
        247 move 270 664
        251 move 270 641
        255 move 270 619
        259 move 270 596
        263 move 270 574
        266 move 270 552
        270 move 270 529
        274 move 270 507
        279 move 270 484
        295 up 270 484
        466 move 186 708
        479 down 186 708
        491 move 194 692
        495 move 202 676
        499 move 211 660
        502 move 219 643
        506 move 228 627
        509 move 236 611
        513 move 244 594
        517 move 253 578
        521 move 261 562
        525 move 270 545
        541 up 270 545
        570 move 354 680
        582 down 354 680
        595 move 346 676
        598 move 338 671
        602 move 329 667
        605 move 321 662
        609 move 312 658
        613 move 304 653
        616 move 296 649
        620 move 287 644
        624 move 279 640
        627 move 270 635
        643 up 270 635
        816 move 168 708
        828 down 168 708
        841 move 172 695
        844 move 176 682
        848 move 180 669
        851 move 184 655
        855 move 189 642
        858 move 193 629
        861 move 197 615
        865 move 201 602
        868 move 205 589
        871 move 210 575
        887 up 210 575
        913 move 391 708
        925 down 391 708
        938 move 388 686
        942 move 385 664
        945 move 382 641
        949 move 379 619
        952 move 376 596
        956 move 373 574
        959 move 370 552
        963 move 367 529
        966 move 364 507
        970 move 360 484
        985 up 360 484
        """;

    [Theory]
    [InlineData(7, true)]
    [InlineData(12, false)]
    public void The_recorded_walk_through_every_page_ends_in_a_classic_game_on_ten_by_ten(int sizeBefore, bool hexBefore)
    {
        GameHost host = fx.Host;
        TesseraGame.Install(host, new GameLaunchOptions { SceneName = TutorialScene.SCENE_NAME });
        TestSession.SetSize(sizeBefore);
        TestSession.SetMode(GameMode.Bomb);
        GameData.GetSharedGamedata().isHex = hexBefore;
        var messages = new List<string>();
        host.Scenes.SceneLoaded += name => messages.Add("scene " + name);
        var seen = new GameObject("Watcher");
        seen.DontDestroyOnLoad();
        seen.AddComponent<MessageWatcher>().Seen = messages;

        Assert.Equal(0, HostRunner.Run(host, new RunOptions { Frames = 1100, Replay = InputScript.Parse(Walk) }, TextWriter.Null));

        Assert.Equal(VersionConfig.SCENE_GAME_QUADRIX_NAME, host.Scenes.ActiveSceneName);
        Assert.Equal(GameMode.Classic, GameController.gameMode);
        Assert.Equal((10, 10), (Board.matrixWidth, Board.matrixHeight));
        Assert.False(GameData.GetSharedGamedata().isHex);
        // Every page said "Good job!" once, in order, and the game came after the last.
        Assert.Equal(["Step 1 Good job!", "Step 2 Good job!", "Step 3 Good job!", "scene " + VersionConfig.SCENE_GAME_QUADRIX_NAME],
            messages.Where(m => m.EndsWith(TutorialStepController.GOOD_JOB, StringComparison.Ordinal) || m.StartsWith("scene Game", StringComparison.Ordinal)));
    }

    /// <summary>Notes each page's message when it changes.</summary>
    private sealed class MessageWatcher : Behaviour
    {
        public List<string> Seen = null!;
        private readonly Dictionary<TutorialStepController, string> last = new();

        protected override void LateUpdate()
        {
            foreach (GameObject root in Host.Roots)
            {
                if (!root.IsAlive || root.GetComponent<TutorialStepController>() is not { textMessage: { } text } page) continue;
                if (last.TryGetValue(page, out string? before) && before == text.Value) continue;
                last[page] = text.Value;
                if (before is not null) Seen.Add(root.Name + " " + text.Value);
            }
        }
    }
}
