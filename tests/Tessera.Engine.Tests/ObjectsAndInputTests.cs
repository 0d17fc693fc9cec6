using System.Numerics;
using Tessera.Engine;

namespace Tessera.Engine.Tests;

public sealed class ObjectsAndInputTests : IDisposable
{
    private readonly HostFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Theory]
    // path, the name found (null for none)
    [InlineData("Panel", "Panel")]
    [InlineData("Panel/Button/Label", "Label")]
    [InlineData("Panel/Label", null)]
    [InlineData("Panel/", null)]
    [InlineData("", null)]
    [InlineData("Panel//Button", null)]
    [InlineData("Button", null)]
    public void A_child_is_found_by_its_path_a_name_at_a_time(string path, string? expected)
    {
        var root = new GameObject("Root");
        var panel = new GameObject("Panel", root.Transform);
        var button = new GameObject("Button", panel.Transform);
        _ = new GameObject("Label", button.Transform);
        Assert.Equal(expected, root.Transform.Find(path)?.GameObject.Name);
    }

    [Fact]
    public void Lifecycle_runs_in_order_and_start_waits_for_the_next_frame()
    {
        fx.Host.Tick();
        var probe = new GameObject("p").AddComponent<Probe>();
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);
        fx.Host.Tick();
        probe.GameObject.SetActive(false);
        probe.GameObject.SetActive(true);
        fx.Platform.LoseFocus();
        fx.Host.Tick();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Pause True", "Update"], probe.Calls);
    }

    [Theory]
    // where the object starts, where it moves (shown, hidden, or root), whether it is itself switched off,
    // and the lifecycle calls that the move adds
    [InlineData("shown", "hidden", true, "OnDisable")]
    [InlineData("hidden", "shown", true, "Awake OnEnable")]
    [InlineData("hidden", "root", true, "Awake OnEnable")]
    [InlineData("shown", "root", true, "")]
    [InlineData("hidden", "hidden2", true, "")]
    [InlineData("shown", "hidden", false, "")]
    public void Moving_under_another_parent_enables_or_disables_when_activity_changes(string from, string to, bool activeSelf, string added)
    {
        var parents = new Dictionary<string, GameObject?>
        {
            ["shown"] = new GameObject("shown"),
            ["hidden"] = new GameObject("hidden"),
            ["hidden2"] = new GameObject("hidden2"),
            ["root"] = null,
        };
        parents["hidden"]!.SetActive(false);
        parents["hidden2"]!.SetActive(false);
        var mover = new GameObject("mover", parents[from]!.Transform);
        // The child's behaviours follow too: the whole moved subtree changes with it.
        var probe = new GameObject("child", mover.Transform).AddComponent<Probe>();
        mover.SetActive(activeSelf);
        fx.Host.Tick();
        int before = probe.Calls.Count;

        mover.Transform.SetParent(parents[to]?.Transform, keepWorldPosition: true);

        Assert.Equal(added.Length == 0 ? [] : added.Split(' '), probe.Calls.Skip(before).Where(c => c != "Update"));
        Assert.Equal(activeSelf && to is "shown" or "root", probe.IsActiveAndEnabled);
    }

    [Fact]
    public void A_looping_sound_moved_under_a_hidden_parent_stops()
    {
        var hidden = new GameObject("hidden panel");
        hidden.SetActive(false);
        var source = new GameObject("music").AddComponent<SoundSource>();
        source.Clip = new AudioClip("Sounds/loop", "loop.wav", 1f);
        source.Loop = true;
        source.Play();
        fx.Host.Tick();
        Assert.True(source.IsPlaying);
        source.GameObject.Transform.SetParent(hidden.Transform);
        Assert.False(source.IsPlaying);
    }

    private sealed record Level(int Number);

    [Fact]
    public void A_scene_is_built_from_the_argument_of_its_load_and_by_name_from_its_fallback()
    {
        var built = new List<string>();
        int fallback = 0;
        fx.Host.Scenes.Register<Level>("Level", level => built.Add("level " + level.Number), () => new Level(++fallback * 100));
        fx.Host.Scenes.Register("Plain", () => built.Add("plain"));

        fx.Host.Scenes.LoadScene("Level", new Level(3));
        fx.Host.Tick();
        fx.Host.Scenes.LoadScene("Level");
        fx.Host.Tick();
        fx.Host.Scenes.LoadSceneNow("Level", new Level(4));
        Assert.Equal(new Level(4), fx.Host.Scenes.ActiveSceneArgument);

        // A scene that takes nothing, or something else, is not loaded with an argument.
        fx.Host.Scenes.LoadScene("Plain", new Level(5));
        fx.Host.Scenes.LoadScene("Level", "not a level");
        fx.Host.Tick();
        Assert.Equal("Level", fx.Host.Scenes.ActiveSceneName);
        Assert.Equal(2, fx.Host.Log.Recent.Count(static e => e.Level == LogLevel.Error));

        fx.Host.Scenes.LoadScene("Plain");
        fx.Host.Tick();
        Assert.Equal(["level 3", "level 100", "level 4", "plain"], built);
        Assert.Null(fx.Host.Scenes.ActiveSceneArgument);
    }

    [Fact]
    public void Each_host_keeps_its_own_registry_and_a_leaving_object_takes_only_its_own_entry()
    {
        using var other = new HostFixture();
        fx.Host.Registry.Set("first host");
        Assert.Null(other.Host.Registry.Get<string>());

        var successor = new Level(2);
        fx.Host.Registry.Set(new Level(1));
        Level old = fx.Host.Registry.Get<Level>()!;
        fx.Host.Registry.Set(successor);
        fx.Host.Registry.Remove(old);
        Assert.Same(successor, fx.Host.Registry.Get<Level>());
        fx.Host.Registry.Remove(successor);
        Assert.Null(fx.Host.Registry.Get<Level>());
        Assert.Same(fx.Host.Registry.GetOrAdd(static () => new Level(7)), fx.Host.Registry.GetOrAdd(static () => new Level(8)));
    }

    [Fact]
    public void Scene_change_keeps_surviving_objects_and_rebuilds_the_rest()
    {
        int built = 0;
        fx.Host.Scenes.Register("A", () => { built++; new GameObject("scene object").AddComponent<Probe>(); });
        fx.Host.Scenes.Register("B", () => new GameObject("b object"));
        fx.Host.Scenes.LoadSceneNow("A");
        var keeper = new GameObject("keeper");
        var child = new GameObject("keeper child", keeper.Transform);
        keeper.DontDestroyOnLoad();
        var doomed = GameObject.Find("scene object")!.GetComponent<Probe>()!;
        fx.Host.Tick();

        fx.Host.Scenes.LoadScene("B");
        Assert.Equal("A", fx.Host.Scenes.ActiveSceneName); // not in the middle of a frame
        fx.Host.Tick();
        Assert.Equal("B", fx.Host.Scenes.ActiveSceneName);
        Assert.True(doomed.GameObject.IsDestroyed);
        Assert.Contains("OnDestroy", doomed.Calls);
        Assert.True(keeper.IsAlive && child.IsAlive);
        Assert.NotNull(GameObject.Find("b object"));
        Assert.Equal(1, built);
    }

    [Fact]
    public void Notification_handlers_may_remove_themselves_while_notified()
    {
        var center = fx.Host.Notifications;
        var calls = new List<string>();
        object a = new(), b = new(), c = new();
        center.AddObserver(a, "Tick", () => { calls.Add("a"); center.RemoveObserver(a, "Tick"); });
        center.AddObserver(b, "Tick", () => { calls.Add("b"); center.RemoveObserver(c); });
        center.AddObserver(c, "Tick", () => calls.Add("c"));
        center.Post("Tick");
        center.Post("Tick");
        center.Post("Nobody listens");
        Assert.Equal(["a", "b", "b"], calls);
    }

    [Fact]
    public void Observers_on_destroyed_objects_leave_the_centre()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        fx.Host.Notifications.AddObserver(probe, "DecreaseBombCount", () => { });
        GameObject.Destroy(probe.GameObject);
        fx.Host.Tick();
        Assert.Equal(0, fx.Host.Notifications.ObserverCount("DecreaseBombCount"));
    }

    [Fact]
    public void Hit_test_answers_top_most_first_by_layer_then_order_then_scene_order()
    {
        fx.Host.SortingLayers.Define("Board", "Block");
        GameObject Box(string name, string layer, int order)
        {
            var o = new GameObject(name) { Layer = layer, Order = order };
            o.AddComponent<BoxBody>().Size = new Vector2(2, 2);
            return o;
        }
        Box("board", "Board", 10);
        Box("low block", "Block", 0);
        Box("high block", "Block", 5);
        Box("high block later", "Block", 5);
        var far = Box("elsewhere", "Block", 99);
        far.Transform.LocalPosition = new Vector3(3, 0, 0);

        var results = new List<GameObject>();
        Vector2 centre = Camera.Main!.WorldToScreenPoint(Vector3.Zero);
        fx.Host.RaycastAll(centre, results);
        Assert.Equal(["high block later", "high block", "low block", "board"], results.Select(r => r.Name));
        Assert.Equal("elsewhere", fx.Host.Raycast(Camera.Main.WorldToScreenPoint(new Vector3(3.5f, 0.5f, 0)))!.Name);
        Assert.Null(fx.Host.Raycast(new Vector2(1, 1)));
    }

    public static TheoryData<string, TouchPhase[]> PhaseScripts => new()
    {
        // each character is one frame's input: d down, m move, u up, . nothing, x down+up in one frame
        { "d.mu.", [TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended] },
        { "x.", [TouchPhase.Began, TouchPhase.Ended] },
        { "dmmu", [TouchPhase.Began, TouchPhase.Moved, TouchPhase.Moved, TouchPhase.Ended] },
    };

    [Theory]
    [MemberData(nameof(PhaseScripts))]
    public void Mouse_input_is_reported_as_the_single_touch(string script, TouchPhase[] expected)
    {
        var phases = new List<TouchPhase>();
        float x = 100;
        foreach (char step in script)
        {
            switch (step)
            {
                case 'd': fx.Platform.PointerDown(x, 500); break;
                case 'm': x += 10; fx.Platform.PointerMove(x, 500); break;
                case 'u': fx.Platform.PointerUp(x, 500); break;
                case 'x': fx.Platform.PointerDown(x, 500); fx.Platform.PointerUp(x, 500); break;
            }
            fx.Host.Tick();
            if (fx.Host.Input.TouchCount == 1) phases.Add(fx.Host.Input.GetTouch(0).Phase);
        }
        Assert.Equal(expected, phases);
        // Screen positions are y up: window y 500 of 960 is 460 from the bottom.
        Assert.Equal(new Vector2(x, 460), fx.Host.Input.MousePosition);
    }

    [Fact]
    public void Losing_focus_while_pressed_cancels_the_touch()
    {
        fx.Platform.PointerDown(10, 10);
        fx.Host.Tick();
        fx.Platform.LoseFocus();
        fx.Host.Tick();
        Assert.Equal(TouchPhase.Canceled, fx.Host.Input.GetTouch(0).Phase);
        fx.Host.Tick();
        Assert.Equal(0, fx.Host.Input.TouchCount);
    }

    [Fact]
    public void Canvas_layout_anchors_children_and_buttons_take_clicks()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var top = new GameObject("Top bar", canvas.Transform);
        var rect = top.AddComponent<UiRect>();
        rect.Size = new Vector2(540, 100);
        rect.Anchor = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        var button = new GameObject("Pause", top.Transform);
        var buttonRect = button.AddComponent<UiRect>();
        buttonRect.Size = new Vector2(80, 80);
        buttonRect.Anchor = new Vector2(1f, 0.5f);
        button.Transform.LocalPosition = new Vector3(-50, 0, 0);
        button.AddComponent<Image>();
        int clicks = 0;
        button.AddComponent<Button>().AddListener(() => clicks++);

        // The bar's top edge is the window's top; the button's centre is 50 px in from the right edge.
        Assert.Equal(new Vector3(270, 960, 0), top.Transform.Position);
        Assert.Equal(new Vector3(490, 910, 0), button.Transform.Position);

        fx.Platform.PointerDown(490, 50);
        fx.Host.Tick();
        Assert.True(fx.Platform.HandCursor);
        fx.Platform.PointerUp(492, 52);
        fx.Host.Tick();
        fx.Platform.PointerDown(490, 50);
        fx.Host.Tick();
        fx.Platform.PointerUp(200, 500); // released elsewhere: no click
        fx.Host.Tick();
        Assert.Equal(1, clicks);
        Assert.False(fx.Platform.HandCursor);

        // The hand shows only over a button that can be pressed.
        fx.Platform.PointerMove(490, 50);
        fx.Host.Tick();
        Assert.True(fx.Platform.HandCursor);
        // A key or a pad button takes the hover away, until the pointer moves again.
        fx.Platform.TapKey(Key.Down);
        fx.Host.Tick();
        Assert.False(fx.Platform.HandCursor || button.GetComponent<Button>()!.IsHovered);
        fx.Platform.PointerMove(490, 50);
        fx.Host.Tick();
        Assert.False(fx.Platform.HandCursor);
        fx.Platform.PointerMove(491, 51);
        fx.Host.Tick();
        Assert.True(fx.Platform.HandCursor && button.GetComponent<Button>()!.IsHovered);
        fx.Platform.TapPad(PadButton.A);
        fx.Host.Tick();
        Assert.False(fx.Platform.HandCursor);
        fx.Platform.PointerMove(490, 50);
        fx.Host.Tick();
        Assert.True(fx.Platform.HandCursor);
        button.GetComponent<Button>()!.Interactable = false;
        fx.Host.Tick();
        Assert.False(fx.Platform.HandCursor);

        // In a window twice as large everything scales with it.
        fx.Platform.ScreenWidth = 1080;
        fx.Platform.ScreenHeight = 1920;
        Assert.Equal(new Vector3(980, 1820, 0), button.Transform.Position);
    }

    [Theory]
    // Where the press lands (window pixels from the top-left) and whether the screen takes it.
    [InlineData(270, 480, true, "a panel that takes presses")]
    [InlineData(270, 200, false, "a panel that lets presses through")]
    [InlineData(270, 900, false, "nothing of the screen")]
    public void A_press_on_the_screen_is_taken_from_the_world_until_its_release(float x, float y, bool taken, string what)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("Panel", canvas.Transform);
        panel.AddComponent<UiRect>().Size = new Vector2(200, 200);
        panel.AddComponent<Image>();
        var see = new GameObject("See-through", canvas.Transform);
        see.AddComponent<UiRect>().Size = new Vector2(200, 200);
        see.Transform.LocalPosition = new Vector3(0, 280, 0);
        see.AddComponent<Image>().RaycastTarget = false;
        var seen = new List<bool>();
        var probe = new GameObject("Probe").AddComponent<Probe>();
        probe.OnUpdate = () => seen.Add(fx.Host.Input.PointerTaken);

        fx.Platform.PointerDown(x, y);
        fx.Host.Tick();
        fx.Platform.PointerMove(x + 300, y);
        fx.Host.Tick();
        fx.Platform.PointerUp(x + 300, y);
        fx.Host.Tick();
        fx.Host.Tick();

        // Down, held (off the panel by now), released: all the screen's; the next frame is free again.
        Assert.True(seen.SequenceEqual([taken, taken, taken, false]), what + ": " + string.Join(", ", seen));
    }

    [Fact]
    public void Drawing_order_and_opacity_follow_layers_and_parents()
    {
        fx.Host.SortingLayers.Define("Board", "Block");
        var sprite = new Sprite("x", "x.png", 100, 100);
        var block = new GameObject("block") { Layer = "Block" };
        block.AddComponent<SpriteRenderer>().Sprite = sprite;
        var board = new GameObject("board") { Layer = "Board", Alpha = 0.5f };
        board.AddComponent<SpriteRenderer>().Sprite = sprite;
        var cell = new GameObject("cell", board.Transform) { Layer = "Board", Order = 1 };
        cell.AddComponent<SpriteRenderer>().Sprite = sprite;
        cell.Transform.LocalPosition = new Vector3(1, 0, 0);
        cell.Transform.LocalScale = new Vector3(2, 2, 1);
        fx.Host.Tick();

        var items = fx.Host.DrawList.Items.ToArray();
        Assert.Equal(3, items.Length);
        float ppu = 960 / 10f;
        Assert.Equal(new Vector2(270 + ppu, 480), items[1].Center);   // the cell, one unit right of the centre
        Assert.Equal(new Vector2(2 * ppu, 2 * ppu), items[1].Size);
        Assert.Equal(0.5f, items[0].Tint.A);                         // the board, then its cell, then the block
        Assert.Equal(0.5f, items[1].Tint.A);
        Assert.Equal(1f, items[2].Tint.A);
    }

    [Theory]
    [InlineData(-5)]
    [InlineData(0)]
    [InlineData(7)]
    public void Canvases_draw_over_the_world_whatever_their_order(int sortOrder)
    {
        fx.Host.SortingLayers.Define("Board", "Block");
        var block = new GameObject("block") { Layer = "Block", Order = 1000 };
        block.AddComponent<SpriteRenderer>().Sprite = new Sprite("x", "x.png", 100, 100);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        var panel = new GameObject("panel", canvas.Transform);
        panel.AddComponent<UiRect>();
        panel.AddComponent<Image>();
        fx.Host.Tick();

        Assert.Equal([DrawKind.Sprite, DrawKind.Rectangle], fx.Host.DrawList.Items.ToArray().Select(c => c.Kind));
    }
}
