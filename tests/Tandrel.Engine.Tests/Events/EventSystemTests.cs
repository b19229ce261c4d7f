/*
 * Drives the UI system's pointer, keyboard and wheel handling through a headless main loop. A test
 * builds nodes, queues input with _ui.Script or posts raw events to _ui.Input, runs frames with
 * Step, Run or RunMs, and then looks at the result. Nothing queued has an effect until a frame
 * runs. Recorders and probes write to the one shared _log, so the order of events across nodes can
 * be compared. Script positions are design coordinates and script times are milliseconds on the
 * loop's clock, whereas raw events and raycasts need DesignToScreen first.
 */
using Tandrel.Engine.Input;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Tests.Ui;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Tests.Events;

public class EventSystemTests
{
    private readonly MainLoop _loop = new();
    private readonly UiSystem _ui;
    private readonly HeadlessBackend _backend;
    private readonly List<string> _log = new();

    public EventSystemTests()
    {
        _ui = new UiSystem(_loop);
        _backend = new HeadlessBackend(_loop, 30);
    }

    private UiNode Canvas(string name = "Canvas", int order = 0) => _ui.Screen.CreateCanvas(name, order);

    /// <summary>
    /// Makes a box that can be hit and logs what it hears. The box comes with the UiImage that
    /// catches hits, which some tests later switch off or recolour.
    /// </summary>
    private UiNode Recorded(UiNode parent, string name, float left, float top, float width, float height)
    {
        var node = UiFixture.Box(parent, name, left, top, width, height);
        node.AddComponent(new EventRecorder(_log));
        return node;
    }

    /// <summary>
    /// Turns a time into a number of frames and runs them at once; no real time has to pass.
    /// </summary>
    private void RunMs(double ms) => _backend.Run(_backend.FramesFor(ms / 1000.0));

    [Fact]
    public void Click_is_enter_down_up_click_on_the_pressed_node()
    {
        var canvas = Canvas();
        Recorded(canvas, "A", 100, 100, 200, 100);

        _ui.Script.Click(0, 150, 150, holdMs: 100);
        RunMs(200);

        Assert.Equal(new[] { "A:enter", "A:down", "A:up", "A:click" }, _log);
    }

    [Fact]
    public void Press_and_release_in_one_frame_still_clicks()
    {
        var canvas = Canvas();
        Recorded(canvas, "A", 100, 100, 200, 100);

        _ui.Script.Click(0, 150, 150);
        // A single frame gathers both press and release, so comparing only the button's state at
        // the end of the frame would miss the click.
        _backend.Step();

        Assert.Equal(new[] { "A:enter", "A:down", "A:up", "A:click" }, _log);
    }

    [Fact]
    public void Press_without_release_gives_only_down_and_release_elsewhere_gives_no_click()
    {
        var canvas = Canvas();
        Recorded(canvas, "A", 100, 100, 200, 100);
        Recorded(canvas, "B", 500, 100, 200, 100);

        _ui.Script.Press(0, 150, 150);
        RunMs(100);
        Assert.Equal(new[] { "A:enter", "A:down" }, _log);

        // The time is absolute: 100 ms have already run, so the release comes about 100 ms later,
        // not 200.
        _ui.Script.Release(200, 550, 150);
        RunMs(200);
        // Only the first four entries have a fixed order here. The jump of 400 units also passes
        // the drag threshold, so drag entries may follow, and the release is looked for
        // separately.
        Assert.Equal(new[] { "A:enter", "A:down", "A:exit", "B:enter" }, _log.Take(4));
        Assert.Contains("A:up", _log);
        Assert.DoesNotContain("A:click", _log);
        Assert.DoesNotContain("B:click", _log);
    }

    [Theory]
    // Pressed on A, released on B: no click on either, even without a drag.
    [InlineData(550, new string[0])]
    // Released on a child of A that has no handler of its own: A takes the click.
    [InlineData(250, new[] { "A:click" })]
    public void Only_the_node_that_took_the_press_takes_the_click(float releaseX, string[] clicks)
    {
        var canvas = Canvas();
        var a = Recorded(canvas, "A", 100, 100, 200, 100);
        // Stretched over A, this child is what the pointer really hits at 150 and at 250; having
        // no handler, it passes both press and release up to A.
        UiFixture.Box(a, "Inside", 0, 0, 0, 0).Stretch();
        Recorded(canvas, "B", 500, 100, 200, 100);
        // The pointer moves 100 or 400 units while pressed, which would normally start a drag and
        // cancel the click. The huge threshold leaves the release target as the only thing that
        // decides.
        _ui.Events.DragThreshold = 10_000;

        _ui.Script.Press(0, 150, 150).Release(100, releaseX, 150);
        RunMs(200);

        Assert.Equal(clicks, _log.Where(e => e.EndsWith(":click", StringComparison.Ordinal)));
        Assert.Contains("A:up", _log);
        Assert.DoesNotContain(_log, e => e.Contains("drag", StringComparison.Ordinal));
    }

    /// <summary>
    /// The name in brackets is the pressed element: when Outer hears a click that bubbled up, it
    /// still reads "Inner".
    /// </summary>
    [Theory]
    [InlineData("relay", new[] { "Inner:click(Inner)", "Outer:click(Inner)" })]
    [InlineData("used", new[] { "Inner:click(Inner)" })]
    [InlineData("button", new[] { "Inner:button(Inner)" })]
    // A disabled button still takes the click: nothing behind it hears it.
    [InlineData("disabled", new string[0])]
    // A control that takes the press but has no click of its own: the click is nobody's.
    [InlineData("slider", new string[0])]
    public void A_click_bubbles_up_with_the_pressed_element_until_a_handler_marks_it_used(string inner, string[] heard)
    {
        var canvas = Canvas();
        var outer = UiFixture.Box(canvas, "Outer", 100, 100, 400, 400);
        outer.AddComponent(new ClickProbe(_log));
        var node = UiFixture.Box(outer, "Inner", 0, 0, 0, 0);
        // Inner fills Outer, so the click at 300,300 lands on Inner and reaches Outer only by
        // bubbling.
        node.Stretch();
        if (inner == "slider")
        {
            node.AddComponent<UiSlider>();
        }
        else if (inner is "relay" or "used")
        {
            // Both cases log the click, but only "used" marks it, and that is what keeps it from
            // Outer.
            node.AddComponent(new ClickProbe(_log, markUsed: inner == "used"));
        }
        else
        {
            var button = node.AddComponent<UiButton>();
            button.OnClick.AddListener(e => _log.Add($"Inner:button({e.PointerPress?.Name})"));
            // Interactable is true for "button" and false for "disabled"; the listener is attached
            // in both, so silence comes from the button's state.
            button.Interactable = inner == "button";
        }

        _ui.Script.Click(0, 300, 300);
        _backend.Step();

        Assert.Equal(heard, _log);
    }

    /// <summary>
    /// Both views have room to scroll (2000 in 600 and 1000 in 300) and the same sensitivity, so
    /// either could take the wheel and a wrong choice would show as a move of 100.
    /// </summary>
    [Fact]
    public void The_innermost_scroll_view_takes_the_wheel()
    {
        var canvas = Canvas();
        var outerView = UiFixture.Box(canvas, "OuterView", 100, 100, 600, 600);
        var outerContent = new UiNode("OuterContent", outerView) { SizeDelta = new(600, 2000) };
        var outer = outerView.AddComponent<UiScrollView>();
        outer.Content = outerContent;
        var innerView = new UiNode("InnerView", outerContent) { SizeDelta = new(300, 300) };
        innerView.AddComponent<UiImage>();
        var innerContent = new UiNode("InnerContent", innerView) { SizeDelta = new(300, 1000) };
        var inner = innerView.AddComponent<UiScrollView>();
        inner.Content = innerContent;
        inner.ScrollSensitivity = outer.ScrollSensitivity = 100;

        // The point 400,400 is the middle of the outer view, which starts at 100 and is 600 wide
        // and high; the inner view lies there too.
        _ui.Input.Post(InputEvent.Wheel(_ui.Screen.DesignToScreen(new(400, 400)), new(0, -1)));
        _backend.Step();

        Assert.Equal(100, innerContent.AnchoredPosition.Y);
        // The wheel must not be passed on once the inner view has used it.
        Assert.Equal(0, outerContent.AnchoredPosition.Y);
    }

    /// <summary>
    /// Gathering and handling are apart so that tweens have already moved the nodes when click
    /// handlers run, while ordinary update code sees what the handlers did.
    /// </summary>
    [Fact]
    public void Input_is_gathered_in_the_input_stage_and_its_handlers_run_first_in_the_update_stage()
    {
        var stages = new List<string>();
        var node = UiFixture.Box(Canvas(), "Button", 100, 100, 200, 100);
        node.AddComponent<UiButton>().OnClick.AddListener(_ => stages.Add("click"));
        _loop.Add(FrameStage.Input, () => stages.Add("input"));
        _loop.Add(FrameStage.Tweens, () => stages.Add("tweens"));
        _loop.Add(FrameStage.Update, () => stages.Add("update"));

        _ui.Script.Click(0, 150, 150);
        _backend.Step();

        Assert.Equal(new[] { "input", "tweens", "click", "update" }, stages);
    }

    [Fact]
    public void A_node_destroyed_between_gathering_and_dispatch_hears_nothing()
    {
        var a = Recorded(Canvas(), "A", 100, 100, 200, 100);
        // The tween stage lies between gathering and dispatch, so the node is alive when the click
        // is gathered and gone when it would be delivered. Even the enter event must be dropped.
        _loop.Add(FrameStage.Tweens, () => a.Destroy());

        _ui.Script.Click(0, 150, 150);
        _backend.Step();

        Assert.Empty(_log);
    }

    [Fact]
    public void A_frame_of_pointer_events_walks_the_tree_once()
    {
        var a = Recorded(Canvas(), "A", 100, 100, 200, 100);
        // All of these share time 0 and therefore fall into one frame.
        _ui.Script.Move(0, 10, 10).Move(0, 150, 150).Click(0, 150, 150).Move(0, 900, 900);
        // TreeWalks keeps counting, so only the difference over the frame says anything.
        var before = _ui.Events.TreeWalks;

        _backend.Step();

        Assert.Equal(1, _ui.Events.TreeWalks - before);
        Assert.Equal(new[] { "A:enter", "A:down", "A:up", "A:click", "A:exit" }, _log);
        // Between frames a hit test sees the tree as it is now, not as the last frame walked it.
        a.AnchoredPosition += new System.Numerics.Vector2(1000, 0);
        // A has moved 1000 units to the right, so a hit here would mean the tree walked for the
        // last frame was used again.
        Assert.Null(_ui.Events.Raycast(_ui.Screen.DesignToScreen(new(150, 150))));
    }

    /// <summary>
    /// Fills a horizontal share of its parent by anchors alone, with no size of its own. In an 800
    /// wide parent at 100, 0 to 0.5 covers 100 to 500 and 0.5 to 1 covers 500 to 900.
    /// </summary>
    private UiNode Half(UiNode parent, string name, float from, float to)
    {
        var node = new UiNode(name, parent);
        node.SetRect(new(from, 0), new(to, 1), new(0.5f, 0.5f), default, default);
        node.AddComponent<UiImage>();
        node.AddComponent(new EventRecorder(_log));
        return node;
    }

    /// <summary>
    /// In the first row the step from 200 to 700 goes from Left to Right inside Outer, so Outer
    /// hears nothing until the pointer leaves for 1500,900. Entering goes from child to parent, and
    /// so does leaving.
    /// </summary>
    [Theory]
    [InlineData("200,200 700,200 1500,900", "Left:enter Outer:enter Left:exit Right:enter Right:exit Outer:exit")]
    [InlineData("200,200 210,205", "Left:enter Outer:enter")]
    [InlineData("1500,900 700,200 1500,900 200,200", "Right:enter Outer:enter Right:exit Outer:exit Left:enter Outer:enter")]
    public void Enter_and_exit_follow_the_hovered_chain_and_spare_the_shared_parent(string moves, string expected)
    {
        var outer = Recorded(Canvas(), "Outer", 100, 100, 800, 200);
        Half(outer, "Left", 0, 0.5f);
        Half(outer, "Right", 0.5f, 1);

        // Moves are spread 40 ms apart instead of sharing one time. Two points move at 0 and 40,
        // and the run then lasts 120 ms, so the last move is handled too.
        var at = 0.0;
        foreach (var point in moves.Split(' '))
        {
            var xy = point.Split(',').Select(float.Parse).ToArray();
            _ui.Script.Move(at, xy[0], xy[1]);
            at += 40;
        }
        RunMs(at + 40);

        Assert.Equal(expected.Split(' '), _log);
    }

    [Fact]
    public void A_node_that_comes_under_a_still_pointer_is_entered_next_frame_but_not_while_the_pointer_is_held()
    {
        var canvas = Canvas();
        _ui.Script.Move(0, 150, 150);
        _backend.Step();
        Recorded(canvas, "A", 100, 100, 200, 100);
        // No input arrives in this frame; A is entered only because the hover is worked out anew
        // each frame.
        _backend.Step();
        Assert.Equal(new[] { "A:enter" }, _log);

        _log.Clear();
        // Using the current clock time makes the press due in the very next step. It also takes
        // the pointer off A, which gives the one exit expected below.
        _ui.Script.Press(_loop.Clock.Milliseconds, 1500, 900);
        _backend.Step();
        // B appears under the held pointer, and two frames pass without it being entered.
        Recorded(canvas, "B", 1400, 800, 200, 200);
        _backend.Run(2);
        Assert.Equal(new[] { "A:exit" }, _log);

        _ui.Script.Release(_loop.Clock.Milliseconds, 1500, 900);
        _backend.Step();
        // Drops what the release itself caused, including B's enter, which was put off until then.
        // B's exit below shows that it did become hovered.
        _log.Clear();
        UiFixture.Box(canvas, "Cover", 1300, 700, 400, 400).AddComponent(new EventRecorder(_log));
        _backend.Step();
        Assert.Equal(new[] { "B:exit", "Cover:enter" }, _log);
    }

    /// <summary>
    /// The pointer stays at 150,150 throughout; each change alone must move the hover.
    /// </summary>
    [Theory]
    [InlineData("moves away", "A:exit")]
    [InlineData("hides", "A:exit")]
    [InlineData("stops catching hits", "A:exit")]
    [InlineData("is covered", "A:exit Cover:enter")]
    [InlineData("moves back under", "A:exit A:enter")]
    public void Hover_follows_a_node_that_changes_under_a_still_pointer_once_a_frame(string change, string expected)
    {
        var canvas = Canvas();
        var a = Recorded(canvas, "A", 100, 100, 200, 100);
        _ui.Script.Move(0, 150, 150);
        _backend.Step();
        _log.Clear();

        switch (change)
        {
            case "moves away" or "moves back under":
                // A spans 100 to 300, so a shift of 500 takes it clear of the pointer, and taking
                // the 500 off again brings it back.
                a.AnchoredPosition += new System.Numerics.Vector2(500, 0);
                break;
            case "hides":
                a.SetActive(false);
                break;
            case "stops catching hits":
                // The node is still active and in place, but a graphic that catches no hits cannot
                // stay hovered.
                a.GetComponent<UiImage>()!.RaycastTarget = false;
                break;
            case "is covered":
                Recorded(canvas, "Cover", 0, 0, 400, 400);
                break;
        }
        // Three frames run although one is enough, so an event repeated every frame would show up
        // as extra entries.
        _backend.Run(3);
        if (change == "moves back under")
        {
            a.AnchoredPosition -= new System.Numerics.Vector2(500, 0);
            _backend.Run(3);
        }

        Assert.Equal(expected.Split(' '), _log);
    }

    /// <summary>
    /// The node covers the origin, so it would be entered if a pointer that has not moved yet were
    /// treated as standing at 0,0.
    /// </summary>
    [Fact]
    public void Before_the_pointer_has_shown_itself_nothing_is_hovered()
    {
        Recorded(Canvas(), "Corner", 0, 0, 100, 100);

        _backend.Run(3);

        Assert.Empty(_log);
    }

    /// <summary>
    /// No move event comes first, so the press has to carry its own position for A to be entered
    /// before it is pressed.
    /// </summary>
    [Fact]
    public void A_press_and_release_without_moves_from_the_backend_click_where_they_happen()
    {
        Recorded(Canvas(), "A", 100, 100, 200, 100);
        var at = _ui.Screen.DesignToScreen(new(150, 150));

        _ui.Input.Post(InputEvent.Down(at));
        _ui.Input.Post(InputEvent.Up(at));
        _backend.Step();

        Assert.Equal(new[] { "A:enter", "A:down", "A:up", "A:click" }, _log);
    }

    [Fact]
    public void Drag_handlers_hear_how_far_the_pointer_moved_since_the_last_event()
    {
        var node = UiFixture.Box(Canvas(), "A", 100, 100, 200, 100);
        var deltas = node.AddComponent(new DragProbe());

        // The way of 40,-20 is split into two steps of 20,-10. Each is longer than the threshold,
        // so the first step already counts as a drag.
        _ui.Script.Drag(0, 150, 150, 190, 130, 100, steps: 2);
        RunMs(200);

        Assert.Equal(new System.Numerics.Vector2[] { new(20, -10), new(20, -10) }, deltas.Deltas);
        // The local Y axis points up while the screen's points down, so -10 on screen becomes 10.
        Assert.Equal(new System.Numerics.Vector2(20, 10), deltas.LocalDeltas[0]);
    }

    /// <summary>
    /// A gap of 250 ms is short enough and 400 ms is too long. The third row is quick but lands on
    /// B, so the count starts again at 1.
    /// </summary>
    [Theory]
    [InlineData(250, 150, 2)]
    [InlineData(400, 150, 1)]
    // Soon, but on another node.
    [InlineData(100, 550, 1)]
    public void A_second_click_soon_after_the_first_on_the_same_node_counts_as_a_double_click(double gapMs, float secondX, int count)
    {
        var canvas = Canvas();
        UiFixture.Box(canvas, "A", 100, 100, 200, 100).AddComponent(new ClickProbe(_log));
        var probe = UiFixture.Box(canvas, "B", 500, 100, 200, 100).AddComponent(new ClickProbe(_log));
        // A second click left of 500 falls on A, the first child of the canvas, so its probe is
        // the one to ask; otherwise B's is.
        if (secondX < 500)
            probe = canvas.Children[0].GetComponent<ClickProbe>()!;

        _ui.Script.Click(0, 150, 150).Click(gapMs, secondX, 150);
        RunMs(gapMs + 100);

        // Both clicks are delivered as clicks of their own; a double click raises the count and
        // does not replace the second click.
        Assert.Equal(2, _log.Count);
        Assert.Equal(count, probe.LastClickCount);
    }

    /// <summary>
    /// The threshold is 10 units and includes the limit itself: 9 is still a click, 10 is a drag.
    /// </summary>
    [Theory]
    [InlineData(9, "A:click")]
    [InlineData(10, "A:begindrag")]
    public void A_drag_begins_when_the_pointer_has_moved_the_threshold(float distance, string expected)
    {
        Recorded(Canvas(), "A", 100, 100, 200, 100);

        _ui.Script.Drag(0, 150, 150, 150 + distance, 150, 100, steps: 1);
        RunMs(200);

        Assert.Contains(expected, _log);
        // Click and drag exclude each other, so the other one of the two must be missing.
        Assert.DoesNotContain(expected == "A:click" ? "A:begindrag" : "A:click", _log);
    }

    [Fact]
    public void Pressing_a_control_selects_it_and_pressing_another_moves_the_selection()
    {
        var canvas = Canvas();
        var a = UiFixture.Box(canvas, "A", 100, 100, 200, 100).AddComponent<UiButton>();
        var b = UiFixture.Box(canvas, "B", 500, 100, 200, 100).AddComponent<UiButton>();

        _ui.Script.Click(0, 150, 150);
        RunMs(100);
        Assert.True(a.IsSelected);
        Assert.Same(a.Node, _ui.Events.CurrentSelected);

        // The clock has moved on since the first click, so the new one is timed from now.
        _ui.Script.Click(_loop.Clock.Milliseconds, 550, 150);
        RunMs(100);
        Assert.False(a.IsSelected);
        Assert.True(b.IsSelected);
        Assert.Same(b.Node, _ui.Events.CurrentSelected);

        b.Node.Destroy();
        _backend.Step();
        // The selection must not keep pointing at a destroyed node; this is checked after a frame
        // has run.
        Assert.Null(_ui.Events.CurrentSelected);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_cancels_the_click_and_drops_on_the_target()
    {
        var canvas = Canvas();
        Recorded(canvas, "Target", 600, 100, 300, 300);
        Recorded(canvas, "Item", 100, 100, 100, 100);

        // Five steps cover 550 units, 110 at a time, so the drag begins with the first step and
        // ends over Target, which spans 600 to 900.
        _ui.Script.Drag(0, 150, 150, 700, 200, 300, steps: 5);
        RunMs(400);

        // Entry 0 is the enter event, so the press is at index 1.
        Assert.Equal("Item:down", _log[1]);
        Assert.Contains("Item:begindrag", _log);
        Assert.DoesNotContain("Item:click", _log);
        var begin = _log.IndexOf("Item:begindrag");
        // The move that begins the drag is also reported as a drag, with nothing in between, so
        // handlers do not lose that first distance.
        Assert.Equal("Item:drag", _log[begin + 1]);
        // Release over the target: up, then drop on what is under the pointer, then end of drag.
        var tail = _log.SkipWhile(e => e != "Item:up").ToList();
        // Only these three are compared, because enter and exit entries may lie between them. The
        // drop comes before the end of the drag, so a target can act before the item cleans up.
        Assert.Equal(new[] { "Item:up", "Target:drop(Item)", "Item:enddrag" }, tail.Where(e => e is "Item:up" or "Target:drop(Item)" or "Item:enddrag"));
        Assert.True(_log.IndexOf("Item:up") > begin);
        Assert.False(_ui.Events.Pointer.Dragging);
    }

    /// <summary>
    /// The whole movement is 3 by 2, about 3.6 units, and stays under the threshold of 10.
    /// </summary>
    [Fact]
    public void Small_movement_while_pressed_is_still_a_click()
    {
        var canvas = Canvas();
        Recorded(canvas, "A", 100, 100, 200, 100);

        _ui.Script.Drag(0, 150, 150, 153, 152, 100, steps: 3);
        RunMs(200);

        Assert.Contains("A:click", _log);
        Assert.DoesNotContain("A:begindrag", _log);
    }

    /// <summary>
    /// Canvas order counts before creation order: OnHigh was made first but its canvas has order 5.
    /// Within one canvas the later sibling is drawn on top and is hit first.
    /// </summary>
    [Fact]
    public void Hits_go_to_the_top_most_canvas_then_the_last_drawn_node()
    {
        var low = Canvas("Low", 0);
        var high = Canvas("High", 5);
        Recorded(high, "OnHigh", 100, 100, 100, 100);
        Recorded(low, "OnLowBack", 100, 100, 100, 100);
        Recorded(low, "OnLowFront", 100, 100, 100, 100);

        // No frame has run yet; the raycast reads the tree as it stands.
        var hits = _ui.Events.RaycastAll(_ui.Screen.DesignToScreen(new(150, 150)));

        Assert.Equal(new[] { "OnHigh", "OnLowFront", "OnLowBack" }, hits.Select(h => h.Node.Name));
    }

    /// <summary>
    /// Three nodes lie on the same spot. NoTarget is on top and Pass below it, and a hit has to go
    /// through both, for different reasons, to reach Back.
    /// </summary>
    [Fact]
    public void Groups_that_do_not_block_and_graphics_that_are_no_target_let_hits_through()
    {
        var canvas = Canvas();
        var back = Recorded(canvas, "Back", 100, 100, 100, 100);
        var passThrough = Recorded(canvas, "Pass", 100, 100, 100, 100);
        passThrough.AddComponent<UiGroup>().BlocksRaycasts = false;
        var noTarget = Recorded(canvas, "NoTarget", 100, 100, 100, 100);
        noTarget.GetComponent<UiImage>()!.RaycastTarget = false;
        var invisible = Recorded(canvas, "Invisible", 300, 100, 100, 100);
        invisible.GetComponent<UiImage>()!.Color = UiColor.Clear;

        Assert.Same(back, _ui.Events.Raycast(_ui.Screen.DesignToScreen(new(150, 150))));
        // A fully transparent image still catches hits: that is how invisible hit areas work.
        Assert.Same(invisible, _ui.Events.Raycast(_ui.Screen.DesignToScreen(new(350, 150))));
    }

    /// <summary>
    /// The inner group blocks hits itself, but the parent's setting still wins until
    /// IgnoreParentGroups cuts the link; the two raycasts show before and after.
    /// </summary>
    [Fact]
    public void A_group_that_ignores_its_parents_catches_hits_under_a_non_blocking_group()
    {
        var canvas = Canvas();
        var holder = canvas.AddChild("Holder");
        holder.Stretch();
        holder.AddComponent<UiGroup>().BlocksRaycasts = false;
        var inner = Recorded(holder, "Inner", 100, 100, 100, 100);
        var group = inner.AddComponent<UiGroup>();

        Assert.Null(_ui.Events.Raycast(_ui.Screen.DesignToScreen(new(150, 150))));
        group.IgnoreParentGroups = true;
        Assert.Same(inner, _ui.Events.Raycast(_ui.Screen.DesignToScreen(new(150, 150))));
    }

    [Fact]
    public void A_mask_stops_hits_outside_its_rectangle()
    {
        var canvas = Canvas();
        var viewport = UiFixture.Box(canvas, "Viewport", 100, 100, 100, 100);
        viewport.AddComponent<UiMask>();
        // Without this the viewport's own image could catch hits and hide whether the content was
        // found.
        viewport.GetComponent<UiImage>()!.RaycastTarget = false;
        var content = Recorded(viewport, "Content", 0, 0, 1920, 1080);
        content.Stretch();
        // Stretched plus 400 makes the content 500 high in a viewport of 100, so it reaches below
        // the viewport's lower edge at 200.
        content.SizeDelta = new(0, 400);

        Assert.Same(content, _ui.Events.Raycast(_ui.Screen.DesignToScreen(new(150, 150))));
        // At 260 the content is there but the mask ends at 200, so only the mask can be the reason
        // for the miss.
        Assert.Null(_ui.Events.Raycast(_ui.Screen.DesignToScreen(new(150, 260))));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_node_with_a_handler()
    {
        var canvas = Canvas();
        var button = UiFixture.Box(canvas, "Button", 100, 100, 200, 100);
        var clicks = 0;
        button.AddComponent<UiButton>().OnClick.AddListener(_ => clicks++);
        var label = UiFixture.Box(button, "Label", 0, 0, 50, 50);
        // The label covers the whole button and takes the hit at 150,150; as it has no click
        // handler, the button above it in the tree gets the event.
        label.Stretch();

        _ui.Script.Click(0, 150, 150);
        _backend.Step();

        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The listener is attached and the click is well inside the button, so the count stays at 0
    /// only because Interactable is false.
    /// </summary>
    [Fact]
    public void A_disabled_button_does_not_click()
    {
        var canvas = Canvas();
        var node = UiFixture.Box(canvas, "Button", 100, 100, 200, 100);
        var button = node.AddComponent<UiButton>();
        var clicks = 0;
        button.OnClick.AddListener(_ => clicks++);
        button.Interactable = false;

        _ui.Script.Click(0, 150, 150);
        _backend.Step();

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Selecting_an_input_field_focuses_it_and_typed_text_goes_in_masked_for_passwords()
    {
        var canvas = Canvas();
        var node = UiFixture.Box(canvas, "Password", 100, 100, 400, 60);
        var field = node.AddComponent<UiInputField>();
        var textNode = node.AddChild("Text");
        textNode.Stretch();
        field.TextComponent = textNode.AddComponent<UiText>();
        var placeholderNode = node.AddChild("Placeholder");
        field.Placeholder = placeholderNode.AddComponent<UiText>();
        field.ContentType = InputContentType.Password;
        field.Text = "";

        // The steps are timed so that the field has focus before text arrives: the click selects
        // it, "secret" follows at 100 ms, and Backspace takes off the last letter.
        _ui.Script.Click(0, 150, 120).Type(100, "secret").KeyDown(200, Key.Backspace).KeyUp(250, Key.Backspace);
        RunMs(300);

        Assert.True(field.IsFocused);
        Assert.Same(node, _ui.Events.CurrentSelected);
        Assert.Equal("secre", field.Text);
        // The field keeps the real text and only the shown text is masked, one star for each of
        // the five letters.
        Assert.Equal("*****", field.TextComponent.Text);
        // The placeholder gives way as soon as the field has text.
        Assert.False(field.Placeholder.Enabled);

        // Pressing elsewhere drops the selection and ends the edit.
        var ended = "";
        field.OnEndEdit.AddListener(t => ended = t);
        // Nothing lies at 1500,900, so this press selects nothing. The time is past the 300 ms
        // already run.
        _ui.Script.Click(400, 1500, 900);
        RunMs(500);
        Assert.False(field.IsFocused);
        Assert.Null(_ui.Events.CurrentSelected);
        Assert.Equal("secre", ended);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        var canvas = Canvas();
        var node = UiFixture.Box(canvas, "Slider", 100, 100, 400, 40);
        var slider = node.AddComponent<UiSlider>();
        var fill = node.AddChild("Fill");
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // The slider spans 100 to 500, so ending at 400 gives (400 - 100) / 400 = 0.75.
        _ui.Script.Drag(0, 100, 120, 400, 120, 200, steps: 4);
        RunMs(300);

        Assert.Equal(0.75f, slider.Value, 2);
        // The fill shows the value by its right anchor, so it follows without knowing the slider's
        // width.
        Assert.Equal(0.75f, fill.AnchorMax.X, 2);
        // More than one change shows that the value follows during the drag, not just at its end.
        Assert.True(values.Count >= 2);
    }

    [Fact]
    public void Wheel_over_a_scroll_view_moves_its_content_by_the_sensitivity()
    {
        var canvas = Canvas();
        var view = UiFixture.Box(canvas, "View", 100, 100, 300, 200);
        var content = UiFixture.Box(view, "Content", 0, 0, 300, 1000);
        // Replaces the box's placement with a centred one at offset zero, so the position read
        // afterwards is exactly the distance scrolled.
        content.SetRect(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), default, new(300, 1000));
        var scroll = view.AddComponent<UiScrollView>();
        scroll.Content = content;
        scroll.ScrollSensitivity = 100;
        var changes = 0;
        scroll.OnValueChanged.AddListener(_ => changes++);

        // One notch of -1 times the sensitivity of 100 moves the content up by 100, which shows
        // what lies further down.
        _ui.Input.Post(InputEvent.Wheel(_ui.Screen.DesignToScreen(new(200, 200)), new(0, -1)));
        _backend.Step();

        Assert.Equal(100, content.AnchoredPosition.Y);
        Assert.Equal(1, changes);
    }

    [Theory]
    [InlineData(false)]
    // A scrolling text: the scroll view sits on the text node and scrolls that node itself.
    [InlineData(true)]
    public void Dragging_a_scroll_view_moves_its_content_with_the_pointer(bool contentIsTheScrollNode)
    {
        var canvas = Canvas();
        var view = UiFixture.Box(canvas, "View", 100, 100, 300, 200);
        var content = new UiNode("Content", view) { SizeDelta = new(300, 1000) };
        content.AddComponent<UiImage>();
        // In the second case the scroll view moves the very node it sits on, so pointer movement
        // must not be measured against a node that moves along with it.
        var scroll = (contentIsTheScrollNode ? content : view).AddComponent<UiScrollView>();
        scroll.Content = content;

        // The pointer goes up 120 units in 10 steps of 12. The first step only starts the drag,
        // which leaves 9 * 12 = 108 for the content.
        _ui.Script.Drag(0, 250, 250, 250, 130, 300, steps: 10);
        RunMs(500);

        // The drag begins at the first 12 pixel step (past the threshold) and follows the pointer from there.
        Assert.Equal(108, content.AnchoredPosition.Y, 3);
    }
}
