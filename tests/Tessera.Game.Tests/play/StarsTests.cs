using System.Numerics;
using Tessera.Engine;
using Tessera.Game.Boards;
using Tessera.Game.Menus;
using Tessera.Game.Motion;
using Tessera.Game.Pieces;
using Tessera.Game.Play;
using Tessera.Game.Modes;

namespace Tessera.Game.Tests.Play;

using static Tessera.Game.Tests.Play.PlayKit;

[Collection(Serial.Name)]
public sealed class StarsTests
{
    private const string TopRowButOne = "XXXXXXXXX.";

    /// <summary>A saved board of the standard size: 'X' a tile, 'S' a star tile.</summary>
    private static TileData?[,] Board(params string[] rows)
    {
        var m = new TileData?[10, 10];
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] is 'X' or 'S') m[x, y] = new TileData { shapeColorName = 0, IsStar = rows[y][x] == 'S' };
        return m;
    }

    private static int LiveCount(PlayKit kit, string name) => kit.Host.Roots.Count(o => o.IsAlive && o.Name == name);

    // ---- the stored count ------------------------------------------------------------------------

    [Theory]
    [InlineData(5, 10, 15)]
    [InlineData(12, -10, 2)]
    // A hostile or worn stored count stops at the ends of the range instead of wrapping round.
    [InlineData(int.MaxValue - 3, 10, int.MaxValue)]
    [InlineData(int.MinValue + 3, -10, int.MinValue)]
    public void Stars_given_or_spent_are_stored_and_stop_at_the_ends_of_the_range(int held, int change, int expected)
    {
        var prefs = new PreferenceStore(null);
        prefs.SetInt(GameController.KEY_STAR, held);

        Assert.Equal(expected, StarPurse.Add(prefs, change));
        Assert.Equal(expected, prefs.GetInt(GameController.KEY_STAR));
    }

    [Fact]
    public void A_video_watched_with_a_full_purse_leaves_the_counter_full()
    {
        using var kit = new PlayKit(beforeStart: host => host.Prefs.SetInt(GameController.KEY_STAR, int.MaxValue - 1));
        kit.Controller.CallBackBuyStar();

        Assert.Equal(int.MaxValue, kit.Controller.NumStar);
        Assert.Equal(int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), kit.Controller.TxtStar!.Value);
    }

    // ---- milestones ------------------------------------------------------------------------------

    public static TheoryData<int, string, int, string, string> Milestones() => new()
    {
        // saved score, top row of the saved board, drop column in row 0, the pop-up's texts
        { 999, "", 0, "+1", "Reached 1000" },
        // A resumed game has its thousands behind it: the next pop-up comes at the next thousand.
        { 3999, "", 0, "+1", "Reached 4000" },
        // The board-cleared bonus carries the score over two thousands at once: one pop-up for both.
        { 2990, TopRowButOne, 9, "+2", "Reached 4000" },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void A_placement_passing_thousands_shows_one_pop_up_and_pays_ten_stars(int saved, string topRow, int column, string numHat, string message)
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, Board(topRow), saved, Saved("X"), Saved("X")));
        kit.Drag(kit.Tray.listBlocks[0], column, 0);
        Assert.Equal(saved / 1000 + numHat[1] - '0', kit.Controller.currentNumHatAdded);

        var popups = new HashSet<long>();
        MagicHatAdd? shown = null;
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            kit.Host.Tick();
            Assert.InRange(LiveCount(kit, "PopupMagicHatAdd"), 0, 1);
            if (kit.Controller.panelNumHatAdd is { } p && popups.Add(p.Id)) shown = p.GetComponent<MagicHatAdd>();
            if (popups.Count == 0) Assert.Equal(0, kit.Stars);
        }

        Assert.Single(popups);
        Assert.Equal(numHat, shown!.textNumHat!.Value);
        Assert.Equal(message, shown.textMessage!.Value);
        Assert.Equal(10, kit.Stars);
        Assert.Equal("10", kit.Controller.TxtStar!.Value);
        Assert.False(kit.Controller.isRunningAddMagicHatEffect);
        Assert.Contains("newMagicHat", kit.PlayedClips);
    }

    public static TheoryData<int, float, float, float> PopupSweep() => new()
    {
        // frames after the pop-up appeared; its scale, its share of the way into the hat, its message's
        // scale (NaN: not checked)
        { 43, float.NaN, 0f, 1.1f },
        { 60, 1f, 0f, float.NaN },
        { 85, 1f, 0f, 1f },
        { 111, 1f + (0.1f - 1f) * Easing.Evaluate(Ease.Default, 0.5f), Easing.Evaluate(Ease.InSine, 0.5f), float.NaN },
    };

    [Theory]
    [MemberData(nameof(PopupSweep))]
    public void The_pop_up_grows_in_the_middle_then_flies_into_the_hat(int frames, float scale, float way, float messageScale)
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, Board(), 999, Saved("X"), Saved("X")));
        kit.Drag(kit.Tray.listBlocks[0], 0, 0);
        while (kit.Controller.panelNumHatAdd is null) kit.Host.Tick();
        GameObject popup = kit.Controller.panelNumHatAdd;
        Vector3 hat = kit.Controller.magicHat!.Transform.Position;

        kit.Host.RunFrames(frames);

        if (!float.IsNaN(scale)) Assert.Equal(scale, popup.Transform.LocalScale.X, 1e-3f);
        Assert.True(Vector3.Distance(hat * way, popup.Transform.Position) < 1e-3f, $"at {popup.Transform.Position}");
        if (!float.IsNaN(messageScale)) Assert.Equal(messageScale, popup.GetComponent<MagicHatAdd>()!.textMessage!.Transform.LocalScale.X, 1e-3f);
        Assert.True(kit.Controller.isRunningAddMagicHatEffect);
        Assert.Equal(0, kit.Stars);
    }

    [Fact]
    public void The_pop_up_lands_in_the_hat_after_two_seconds_and_a_tenth_and_the_hat_counter_pulses()
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, Board(), 999, Saved("X"), Saved("X")));
        kit.Drag(kit.Tray.listBlocks[0], 0, 0);
        while (kit.Controller.panelNumHatAdd is null) kit.Host.Tick();
        GameObject popup = kit.Controller.panelNumHatAdd;
        Transform counter = kit.Controller.textNumMagicHat!.Transform;
        Vector3 own = counter.LocalScale;

        kit.Host.RunFrames(125);
        Assert.True(popup.IsAlive);
        Assert.True(kit.Controller.isRunningAddMagicHatEffect);
        kit.Host.RunFrames(1);
        Assert.False(popup.IsAlive);
        Assert.Null(kit.Controller.panelNumHatAdd);
        Assert.False(kit.Controller.isRunningAddMagicHatEffect);
        Assert.Equal(10, kit.Stars);
        Assert.Equal("10", counter.GameObject.GetComponent<Text>()!.Value);

        // The counter on the hat jumps to one and a half and settles back to its own size over 1.5 s.
        kit.Host.RunFrames(1);
        Assert.InRange(counter.LocalScale.X, own.X * 1.3f, own.X * 1.5f);
        kit.Host.RunFor(1.5f);
        Assert.Equal(own, counter.LocalScale);
    }

    public static TheoryData<float, bool> MilestoneLock() => new()
    {
        // seconds after the drop that reached 1000 points, whether a press then lifts a piece: the pop-up
        // stops the input from its start, half a second after the drop, until it lands 2.1 s later
        { 0.6f, false },
        { 1.5f, false },
        { 2.55f, false },
        { 2.7f, true },
    };

    [Theory]
    [MemberData(nameof(MilestoneLock))]
    public void While_a_milestone_pop_up_runs_presses_and_the_hint_timer_wait(float pressAt, bool lifts)
    {
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, Board(), 999, Saved("X"), Saved("XX")));
        kit.Drag(kit.Tray.listBlocks[0], 0, 0);
        kit.Host.RunFor(0.55f);
        float hint = kit.Controller.hintTime;

        kit.Host.RunFor(pressAt - 0.55f);
        if (!lifts) Assert.Equal(hint, kit.Controller.hintTime);
        Block bar = kit.Tray.listBlocks[0];
        kit.Press(bar);
        kit.Move(kit.PointerFor(bar, 5, 5));

        Assert.Equal(lifts, kit.Controller.draggingMode);
        Assert.Equal(lifts, bar.Transform.Position != bar.posInBlockList);
        Assert.Equal(lifts ? 10 : 0, kit.Stars);
    }

    [Fact]
    public void A_pop_up_still_flying_when_the_next_one_starts_lands_at_once_and_both_pay()
    {
        // 999 points: the first drop reaches 1000 (its pop-up comes after 0.5 s); the second, a moment
        // later, empties the board and its bonus passes 2000 (that pop-up comes after 2.5 s, while the
        // first is still on its way into the hat).
        using var kit = new PlayKit(beforeStart: Resume(GameMode.Classic, Board("XXXXXXXX.."), 999, Saved("X"), Saved("X")));
        kit.Drag(kit.Tray.listBlocks[0], 8, 0);
        kit.Drag(kit.Tray.listBlocks[0], 9, 0);
        Assert.Equal(2, kit.Controller.currentNumHatAdded);

        var popups = new HashSet<long>();
        for (int frame = 0; frame < 60 * 7; frame++)
        {
            kit.Host.Tick();
            Assert.InRange(LiveCount(kit, "PopupMagicHatAdd"), 0, 1);
            if (kit.Controller.panelNumHatAdd is { } p) popups.Add(p.Id);
        }

        Assert.Equal(2, popups.Count);
        Assert.Equal(20, kit.Stars);
        Assert.Null(kit.Controller.panelNumHatAdd);
        Assert.False(kit.Controller.isRunningAddMagicHatEffect);
    }

    // ---- star tiles ------------------------------------------------------------------------------

    public static TheoryData<string[], bool, int, int, int> StarTiles() => new()
    {
        // the saved board ('S' a star tile), whether the dropped single cell is a star tile, where it
        // drops, the stars the drop pays
        { ["XXSXSXSXX."], false, 9, 0, 3 },
        // A star tile where a cleared row crosses a cleared column is cleared twice: two stars.
        { [".XXXXXXXXX", "X", "X", "X", "X", "X", "X", "X", "X", "X"], true, 0, 0, 2 },
        { [TopRowButOne], false, 9, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(StarTiles))]
    public void Cleared_star_tiles_pay_one_star_each_as_their_flying_star_lands_on_the_counter(
        string[] board, bool starOnPiece, int x, int y, int stars)
    {
        using var kit = new PlayKit(beforeStart: host =>
        {
            host.Prefs.SetInt(GameController.KEY_STAR, 5);
            Resume(GameMode.Classic, Board(board), 0, Saved("X"), Saved("X"))(host);
        });
        Block piece = kit.Tray.listBlocks[0];
        if (starOnPiece) piece.matrix[0, 0]!.GetComponent<Tile>()!.SetStar();
        Vector3 counter = kit.Controller.PosStar!.Transform.Position;
        kit.Drag(piece, x, y);

        int released = 0, paid = 0;
        var lastSeen = new Dictionary<long, Vector3>();
        for (int frame = 0; frame < 60 * 4; frame++)
        {
            kit.Host.Tick();
            var alive = kit.Host.Roots.Where(o => o.IsAlive && o.Name == "EffStar").ToList();
            int nowPaid = kit.Stars - 5;
            // A star is paid when its flying star lands, never before: each one gone has paid one.
            int landed = lastSeen.Keys.Count(id => alive.All(o => o.Id != id));
            Assert.Equal(paid + landed, nowPaid);
            foreach (long id in lastSeen.Keys.Where(id => alive.All(o => o.Id != id)).ToList())
            {
                Assert.True(Vector3.Distance(counter, lastSeen[id]) < 0.3f, $"landed at {lastSeen[id]}, the counter is at {counter}");
                lastSeen.Remove(id);
            }
            foreach (GameObject o in alive)
            {
                if (!lastSeen.ContainsKey(o.Id)) released++;
                lastSeen[o.Id] = o.Transform.Position;
            }
            paid = nowPaid;
        }

        Assert.Equal(stars, released);
        Assert.Equal(stars, paid);
        Assert.Empty(lastSeen);
        Assert.Equal((5 + stars).ToString(), kit.Controller.TxtStar!.Value);
    }

    public static TheoryData<int, float, float, float> FlightSweep() => new()
    {
        // frames after the star started; the star picture's scale (NaN: not checked), its turn in degrees,
        // the flying star's share of the straight way to the counter
        { 6, 1.25f, 360f * 6 / 120, 0f },
        { 12, 1.5f, 360f * 12 / 120, 0f },
        { 18, 1.25f, 360f * 18 / 120, 0f },
        { 24, 1f, 360f * 24 / 120, 0f },
        { 45, float.NaN, 360f * 45 / 120, 0.5f },
        { 60, float.NaN, 360f * 60 / 120, 36f / 42f },
    };

    [Theory]
    [MemberData(nameof(FlightSweep))]
    public void A_flying_star_spins_pops_once_then_goes_straight_to_the_counter_at_an_even_pace(
        int frames, float scale, float turn, float way)
    {
        using var kit = new PlayKit(beforeStart: host => host.Prefs.SetInt(GameController.KEY_STAR, 5));
        var from = new Vector3(-2f, 1f, 0);
        GameObject flying = kit.Host.Templates.Get(BoardTemplates.EFF_STAR_TEMPLATE)!.Instantiate(from, 0f);
        GameObject star = flying.GetComponent<StarEffect>()!.Star!;
        kit.Host.Tick();
        Vector3 to = kit.Controller.PosStar!.Transform.Position;

        kit.Host.RunFrames(frames);

        if (!float.IsNaN(scale)) Assert.Equal(scale, star.Transform.LocalScale.X, 1e-3f);
        Assert.Equal(turn, star.Transform.LocalRotation, 0.5f);
        Assert.True(Vector3.Distance(from + (to - from) * way, flying.Transform.Position) < 1e-3f, $"at {flying.Transform.Position}");
        if (way is > 0f and < 1f)
        {
            // The picture swings out on a bow above the straight way.
            Vector3 line = Vector3.Normalize(to - from);
            Vector3 off = star.Transform.Position - flying.Transform.Position;
            Assert.True(off.Length() > 0.3f && MathF.Abs(Vector3.Dot(off, line)) < 1e-3f && off.Y > 0, $"off the line by {off}");
        }
        Assert.Equal(5, kit.Stars);
    }

    [Fact]
    public void A_flying_star_lands_a_second_and_a_tenth_after_it_started()
    {
        using var kit = new PlayKit(beforeStart: host => host.Prefs.SetInt(GameController.KEY_STAR, 5));
        GameObject flying = kit.Host.Templates.Get(BoardTemplates.EFF_STAR_TEMPLATE)!.Instantiate(new Vector3(1f, -2f, 0), 0f);
        kit.Host.Tick();
        kit.Host.RunFrames(65);
        Assert.True(flying.IsAlive);
        Assert.Equal(5, kit.Stars);
        kit.Host.RunFrames(1);
        Assert.False(flying.IsAlive);
        Assert.Equal(6, kit.Stars);
        Assert.Equal("6", kit.Controller.TxtStar!.Value);
        // The counter's icon pops, and a burst flies out of it and goes.
        GameObject icon = kit.Controller.PosStar!.GetComponent<CanvasFollower>()!.target!.GameObject;
        kit.Host.Tick();
        Assert.True(icon.Transform.LocalScale.X > 1.2f);
        Assert.NotNull(GameObject.Find("Star Burst"));
        kit.Host.RunFor(0.6f);
        Assert.Equal(Vector3.One, icon.Transform.LocalScale);
        Assert.Null(GameObject.Find("Star Burst"));
        Assert.Null(GameObject.Find("Flying Star"));
    }

    [Fact]
    public void A_flying_star_of_a_game_scene_that_is_left_pays_nothing()
    {
        using var kit = new PlayKit(beforeStart: host => host.Prefs.SetInt(GameController.KEY_STAR, 5));
        GameObject flying = kit.Host.Templates.Get(BoardTemplates.EFF_STAR_TEMPLATE)!.Instantiate(new Vector3(1f, -2f, 0), 0f);
        kit.Host.RunFor(0.6f);
        kit.Host.Scenes.LoadScene(MainMenuScene.SCENE_NAME);
        kit.Host.RunFor(2f);
        Assert.True(flying.IsDestroyed);
        Assert.Equal(5, kit.Stars);
        Assert.Null(GameObject.Find(StarEffect.OVERLAY_NAME));
    }

    // ---- keeping and spending --------------------------------------------------------------------

    [Fact]
    public void The_stars_outlive_the_program()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tessera-stars-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new PlayKit(dataDir: dir, beforeStart: host =>
            {
                host.Prefs.SetInt(GameController.KEY_STAR, 12);
                Resume(GameMode.Classic, Board("XXSXXXXXX."), 0, Saved("X"), Saved("XX"))(host);
            }))
            {
                first.Drag(first.Tray.listBlocks[0], 9, 0);
                first.Host.RunFor(2.5f);
                Assert.Equal(13, first.Stars);
                first.Host.RunQuit();
            }

            using var second = new PlayKit(GameMode.Hard, dataDir: dir);
            Assert.Equal(13, second.Controller.NumStar);
            Assert.Equal("13", second.Controller.TxtStar!.Value);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
