/*
 * Runs a game log element in a headless player and checks which rows it shows, where their texts
 * stand and how it scrolls. Play starts a scene with the log, inserts rows into the GameLog table
 * and renders the log by hand; the tests then read the texts in _elements, a title and a content
 * for each row. Expected positions come from Height, Lift and Column, which derive them from the
 * text height and the 50 px margin. Gestures are scripted against the player's clock and take
 * effect only when the player is stepped or run.
 */
using System.Numerics;
using PlayerApp = Render.App.App;
using Render.Components.Elements;
using Render.Database;
using Render.Database.SystemTables;
using Render.Tests.Scenes;
using Tandrel.Engine.Input;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Components.Elements;

public class GeGameLogTests
{
    // A log box at (100, 100), 800 × 400, with one-line titles and contents; a "menu" plugin to open over it.
    private static HeadlessPlayer Play(string first = "3", string order = "asc", string rows = "one,two,three", string bind = "")
    {
        var log = "{ '_cid': 'log', 'type': 'gameLog', 'gameLogFirst': '" + first + "', 'gameLogOrder': '" + order + "', " +
            "'style': { 'left': '100', 'top': '100', 'width': '800', 'height': '400' }, " +
            "'titleStyle': { 'height': '40', 'fontSize': '20px' }, 'contentStyle': { 'height': '40', 'fontSize': '20px' } }";
        var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [" + log + "], 'created_bind': [" + bind + "] }",
            "'plugins': [ { 'id': 'menu', 'uuid': 'menu', 'type': 'stay' } ]")).Start().Step(2);
        // Rows go in after the scene has started, since the table belongs to the running game. An
        // empty rows string inserts nothing, because empty entries are removed.
        foreach (var title in rows.Split(',', StringSplitOptions.RemoveEmptyEntries))
            new GameLog().InsertOne(new DbRow { ["title"] = title, ["content"] = title + " said" });
        // The rows were written straight to the table, so this render is what the tests rely on to
        // bring them into _elements.
        Log(player).Render(null, false, false);
        return player;
    }

    private static GeGameLog Log(HeadlessPlayer player) => (GeGameLog)player.Current.Elements.GetElement("log")!;

    /// <summary>
    /// Two entries per row, title before content, so three rows give six.
    /// </summary>
    private static string[] Shown(GeGameLog log) => log._elements.Select(t => t.GetPrevText()).ToArray();

    // Where each text's top stands below the top of the log box, as drawn.
    private static float[] Tops(GeGameLog log) =>
        log._elements.Select(t => MathF.Round(t.GetGameObject()!.ScreenCorners()[0].Y - log.GetGameObject()!.ScreenCorners()[0].Y, 2)).ToArray();

    /// <summary>
    /// The order is applied before the limit: of three rows, "desc" with 2 gives three and two, not
    /// two and one. "newest" behaves like "desc", and a limit of 0 shows no text at all.
    /// </summary>
    [Theory]
    [InlineData("2", "asc", new[] { "one", "one said", "two", "two said" })]
    [InlineData("2", "desc", new[] { "three", "three said", "two", "two said" })]
    [InlineData("2", "newest", new[] { "three", "three said", "two", "two said" })]
    [InlineData("0", "asc", new string[0])]
    public void The_log_shows_the_first_rows_in_the_order_asked(string first, string order, string[] shown)
    {
        using var player = Play(first, order);

        Assert.Equal(shown, Shown(Log(player)));
    }

    [Fact]
    public void Rows_stack_under_one_another_with_a_margin_after_each_row()
    {
        using var player = Play();
        var log = Log(player);

        var h = Height(log);
        // Both sides are negated, so this says y = offset + 100 - Lift. The first text has offset
        // 0, which gives back its own y; the others must follow from it.
        Assert.Equal(Column(h, Lift(log) - 100).Select(o => -o), log._elements.Select(t => MathF.Round(-t.GetTextConfig().y, 2)));
        // With a height of 22.6 the offsets are 0, 22.6, 95.2, 117.8, 190.4 and 213, each less the
        // lift. Tops measures from the box, so its top of 100 drops out here.
        Assert.Equal(Column(h, Lift(log)), Tops(log));
        Assert.All(log._elements, t => Assert.Equal(0, MathF.Round(t.GetGameObject()!.ScreenCorners()[0].X - log.GetGameObject()!.ScreenCorners()[0].X, 2)));
        Assert.All(log._elements, t => Assert.Equal("log", t.parentId));
    }

    // One line of 20 px type: its box is 1.13 × 20 high.
    private static float Height(GeGameLog log)
    {
        // Column works from a single height, which holds only while all texts are equally high;
        // the checks below secure that before the value is used.
        var h = log._elements[0].GetTextConfig().height;
        Assert.Equal(22.6f, h, 3);
        Assert.All(log._elements, t => Assert.Equal(h, t.GetTextConfig().height));
        return h;
    }

    // How far a text draws its one line above its box's top (the same for every text here).
    private static float Lift(GeGameLog log) => 100 - log._elements[0].GetTextConfig().y;

    // Title, content, 50 px margin; three times.
    private static float[] Column(float h, float scroll = 0) =>
        new[] { 0, h, 2 * h + 50, 3 * h + 50, 4 * h + 100, 5 * h + 100 }.Select(o => MathF.Round(o - scroll, 2)).ToArray();

    [Fact]
    public void A_render_shows_the_rows_anew_without_leaving_earlier_texts_behind()
    {
        using var player = Play();
        var log = Log(player);
        // In ascending order this fourth row falls outside the limit of 3, so the same six texts
        // must come back after both renders.
        new GameLog().InsertOne(new DbRow { ["title"] = "four" });

        log.Render(null, false, false);
        player.Current.needRenderAll = true;
        player.Current.RerenderAll(false);

        Assert.Equal(new[] { "one", "one said", "two", "two said", "three", "three said" }, Shown(log));
        // Counting the children of the node catches texts that left _elements but still hang in
        // the box.
        Assert.Equal(6, log.GetGameObject()!.Children.Count);
    }

    [Fact]
    public void A_render_with_fewer_rows_gives_back_the_texts_it_no_longer_needs()
    {
        using var player = Play();
        var log = Log(player);
        // A copy, because the next render shortens _elements itself.
        var texts = log._elements.ToArray();

        // The patch names only the limit; the ascending order from the first record has to survive
        // it, or row three would show instead of row one.
        log.PatchConfig(new Structs.Game.Element { gameLogFirst = "1" });
        log.Render(null, false, false);

        Assert.Equal(new[] { "one", "one said" }, Shown(log));
        // The first two texts are kept and used again; only the four surplus ones are destroyed.
        Assert.Equal(texts.Take(2), log._elements);
        Assert.All(texts.Skip(2), t => Assert.Equal("destroyed", t._lifecycle));
        Assert.Equal(2, log.GetGameObject()!.Children.Count);
    }

    private static HeadlessPlayer Drag(HeadlessPlayer player, float fromY, float toY)
    {
        // x = 500 lies inside the box, which spans 100 to 900. One step makes the whole distance a
        // single move, so a drag that goes too far is judged at once. The 0.2 s run outlasts the
        // 100 ms gesture.
        player.Ui.Script.Drag(player.Loop.Clock.Milliseconds, 500, fromY, 500, toY, 100, steps: 1);
        return player.RunFor(0.2);
    }

    [Fact]
    public void Dragging_moves_the_column_and_a_drag_that_would_take_it_out_of_the_box_does_nothing()
    {
        using var player = Play();
        var log = Log(player);

        // Moving up from 400 to 300 scrolls by 100, which raises each text by as much.
        Drag(player, 400, 300);
        Assert.Equal(Column(Height(log), 100 + Lift(log)), Tops(log));
        Assert.True(PlayerApp.preventQuickPlay);

        // Past the last row (it may rise to its own height below the top) and above the first: nothing moves.
        Drag(player, 400, 200);
        // 200 more would make 300, past the end at 190.4 (4 × 22.6 + 100). The move is dropped
        // whole, not cut to the end.
        Assert.Equal(100, log.ScrollOffset, 3);
        Drag(player, 300, 450);
        // 150 downwards would make -50, which is dropped in the same way.
        Assert.Equal(100, log.ScrollOffset, 3);

        Drag(player, 300, 400);
        Assert.Equal(Column(Height(log), Lift(log)), Tops(log));
    }

    [Theory]
    [InlineData(true, new[] { "s1" })]
    [InlineData(false, new[] { "s1", "s2" })]
    public void Holding_the_pointer_down_to_drag_the_log_does_not_fast_forward_the_story(bool dragging, string[] scenes)
    {
        // Play's story has just one scene, of type "stay"; this test needs a second scene to run
        // on to, so it builds its own.
        var log = "{ '_cid': 'log', 'type': 'gameLog', 'gameLogFirst': '3', 'gameLogOrder': 'asc', 'style': { 'left': '100', 'top': '100', 'width': '800', 'height': '400' } }";
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'default', 'seq': 0, 'elements': [" + log + "] }, { 'uuid': 's2', 'type': 'default', 'seq': 1 }")).Start().Step(2);
        foreach (var title in new[] { "one", "two", "three" })
            new GameLog().InsertOne(new DbRow { ["title"] = title, ["content"] = title + " said" });
        Log(player).Render(null, false, false);

        var now = player.Loop.Clock.Milliseconds;
        if (dragging)
            player.Ui.Script.Drag(now, 500, 400, 500, 300, 2000);
        else
            player.Ui.Script.Press(now, 500, 400).Release(now + 2000, 500, 400);
        // Stops 100 ms before the pointer is let go, so reaching s2 comes from the holding and not
        // from the release.
        player.RunFor(1.9);

        Assert.Equal(scenes, player.Scenes);
    }

    [Fact]
    public void The_wheel_and_the_keys_scroll_up_to_either_end()
    {
        using var player = Play();
        var log = Log(player);

        player.Ui.Script.At(player.Loop.Clock.Milliseconds, InputEvent.Wheel(new Vector2(500, 300), new Vector2(0, -1)));
        player.Step(2);
        Assert.Equal(LogStep, log.ScrollOffset);

        // The last text may rise to its own height below the top of the box.
        var end = 4 * Height(log) + 100;
        // Unlike a drag, a key that overshoots stops exactly at the end.
        player.KeyDown(Key.PageDown).Step();
        Assert.Equal(end, log.ScrollOffset, 3);
        Assert.Equal(Column(Height(log), end + Lift(log)), Tops(log));

        // PageDown is released first, so Up is the one key held during this step.
        player.KeyUp(Key.PageDown).KeyDown(Key.Up).Step();
        Assert.Equal(end - LogStep, log.ScrollOffset, 3);

        // Five notches back overshoot the top, and the offset must stop at 0 instead of going
        // negative.
        player.Ui.Script.At(player.Loop.Clock.Milliseconds, InputEvent.Wheel(new Vector2(500, 300), new Vector2(0, 5)));
        player.Step(2);
        Assert.Equal(0, log.ScrollOffset);
    }

    /// <summary>
    /// Taken from the element itself, so the expectations follow when the step changes.
    /// </summary>
    private const float LogStep = GeGameLog.LineStep;

    [Fact]
    public void Keys_scroll_only_the_log_of_the_front_most_scene_or_plugin()
    {
        using var player = Play();
        var log = Log(player);
        player.RunPluginJob("menu", "open");
        player.Step(3);
        // Makes sure that the menu really is open; otherwise an unmoved log would prove nothing
        // about who gets the key.
        Assert.Single(player.App.plugins);

        player.KeyDown(Key.PageDown).Step();

        Assert.Equal(0, log.ScrollOffset);
    }

    [Fact]
    public void Pressing_the_log_does_not_dim_it()
    {
        using var player = Play();
        // The pointer is not released before the check, so alpha is read while the log is still
        // pressed, when DefaultOnPointerDown would have dimmed an ordinary element.
        var group = Log(player).GetGameObject()!.GetComponent<UiGroup>()!;

        player.Ui.Script.Press(player.Loop.Clock.Milliseconds, 500, 300);
        player.Step(2);

        Assert.Equal(1, group.Alpha);
    }

    [Fact]
    public void Destroying_the_log_gives_its_texts_back()
    {
        using var player = Play();
        var log = Log(player);
        // Copied first, because Destroy empties _elements.
        var texts = log._elements.ToArray();

        log.Destroy();

        Assert.Empty(log._elements);
        Assert.Null(log.GetGameObject());
        Assert.All(texts, t => Assert.Equal("destroyed", t._lifecycle));
    }
}
