/*
 * Checks how a component places a reusable card in a scene: its children, parameters, jobs,
 * clicks, translations and animations, and how a group gathers its members. `Card` defines the
 * component, `Placed` writes an element that uses it, and `Play` puts both into a story, starts it
 * and runs two frames. Children live in the component's own `_elements`, not in the scene's
 * collection, so the tests reach them through `Component` and `Label`. The design canvas is 1920 ×
 * 1080 and the card's 1280 × 720, so a child's authored position moves by (320, 180) when it is
 * placed.
 */
using System.Numerics;
using Render.Components.Elements;
using Render.Tests.Scenes;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Components.Elements;

public class GeComponentTests
{
    // A card authored on a 1280 × 720 canvas: a box in its top-left corner half as wide as the card,
    // and a label that shows the "label" prop and the chosen "tone".
    private static string Card(string jobs = "") =>
        "'components': [ { 'id': 'card', 'meta': { 'editorConfig': { 'width': 1280, 'height': 720 } }, " +
        "'props': { 'label': { 'default': 'nobody' }, 'tone': { 'type': 'options', 'list': ['calm', 'loud', 'odd'], 'default': '0' } }, " +
        "'elements': [ { '_cid': 'corner', 'type': 'probe', 'style': { 'left': '0', 'top': '0', 'width': '50%', 'height': '100' } }, " +
        "{ '_cid': 'late', 'type': 'probe', 'isActive': 'false', 'style': { 'left': '0', 'top': '0', 'width': '10', 'height': '10' } }, " +
        "{ '_cid': 'label', 'type': 'text', 'text': '${label} ${tone}', 'style': { 'left': '100', 'top': '200', 'width': '600', 'height': '60', 'fontSize': '30px' } } ], " +
        "'data': { 'jobs': [" + jobs + "] } } ]";

    /// <summary>
    /// The default style centres the card on the design canvas at its authored size, so its scale
    /// is 1. With no parameters the `params` key is left out altogether, which leaves the defaults
    /// to fill in.
    /// </summary>
    private static string Placed(string id, string parameters = "", string style = "'left': '960', 'top': '540', 'width': '1280', 'height': '720', 'anchor': [0.5, 0.5]") =>
        "{ '_cid': '" + id + "', 'type': 'component', 'from': 'card'" + (parameters.Length > 0 ? ", 'params': { " + parameters + " }" : "") + ", 'style': { " + style + " } }";

    /// <summary>
    /// Jobs without a delay have run by the time the player is returned. The delays in the tests
    /// below are measured from the render, two frames before that.
    /// </summary>
    private static HeadlessPlayer Play(string elements, string jobs = "", string createdBind = "") =>
        new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [" + elements + "], 'created_bind': [" + createdBind + "] }", Card(jobs))).Start().Step(2);

    private static GeComponent Component(HeadlessPlayer player, string id) => (GeComponent)player.Current.Elements.GetElement(id)!;

    /// <summary>
    /// The text as last rendered, with its placeholders filled in.
    /// </summary>
    private static string Label(GeComponent component) => ((GeText)component._elements.GetElement("label")!).GetPrevText();

    [Fact]
    public void A_child_at_the_top_left_of_the_editor_canvas_lands_at_the_top_left_of_the_canvas_centred_on_the_component()
    {
        using var player = Play(Placed("c"));
        var component = Component(player, "c");
        var corner = component._elements.GetElement("corner")!;

        // 1280 × 720 in 1920 × 1080: (0, 0) moves by (320, 180) before conversion.
        Assert.Equal(320, corner.elementConfig.x);
        Assert.Equal(180, corner.elementConfig.y);
        // From the centre of the canvas with y upwards: 320 - 960 = -640 and 540 - 180 = 360.
        Assert.Equal(new Vector2(-640, 360), corner.GetGameObject()!.AnchoredPosition);
        Assert.Same(component.GetGameObject(), corner.GetGameObject()!.Parent);
        Assert.Equal("c", corner.parentId);
        // Percentages are of the component's rectangle, the editor canvas.
        Assert.Equal(640, corner.elementConfig.width);
        Assert.Equal(new Vector2(1280, 720), component.GetGameObject()!.SizeDelta);

        // A second render moves nothing again.
        component.Render(null, false, false);
        Assert.Equal(320, corner.elementConfig.x);
        Assert.Equal(new Vector2(-640, 360), corner.GetGameObject()!.AnchoredPosition);
    }

    /// <summary>
    /// The scale is the given size over the editor canvas, each axis for itself: 640 / 1280 = 0.5
    /// and 180 / 720 = 0.25. Without a size it is 1.
    /// </summary>
    [Theory]
    [InlineData("'width': '640', 'height': '360'", 0.5f, 0.5f)]
    [InlineData("'width': '1280', 'height': '180'", 1f, 0.25f)]
    [InlineData("", 1f, 1f)]
    public void A_given_size_scales_the_editor_canvas_to_it(string size, float scaleX, float scaleY)
    {
        using var player = Play(Placed("c", style: "'left': '960', 'top': '540'" + (size.Length > 0 ? ", " + size : "")));
        var node = Component(player, "c").GetGameObject()!;

        Assert.Equal(new Vector2(scaleX, scaleY), node.LocalScale);
        // A given size changes only the scale. The node keeps the editor's 1280 × 720, so the
        // children's coordinates and percentages still refer to that canvas.
        if (size.Length > 0)
            Assert.Equal(new Vector2(1280, 720), node.SizeDelta);
        Assert.Equal(new Vector2(0, 0), node.AnchoredPosition);
    }

    [Fact]
    public void Each_placement_shows_its_own_parameters_and_the_defaults_fill_what_it_leaves_out()
    {
        // `tone` is an index into the list of options: "2" picks "odd", and the default "0" picks
        // "calm".
        using var player = Play(Placed("a", "'label': 'Ann', 'tone': '2'") + "," + Placed("b", "'label': 'Bob'") + "," + Placed("c"));

        Assert.Equal("Ann odd", Label(Component(player, "a")));
        Assert.Equal("Bob calm", Label(Component(player, "b")));
        Assert.Equal("nobody calm", Label(Component(player, "c")));
        Assert.Equal("Ann", (string?)Component(player, "a")._props["label"]);
    }

    /// <summary>
    /// Changes the label 500 ms after a render, late enough for a test to act while the job is
    /// still pending.
    /// </summary>
    private const string DelayedRename =
        "{ 'type': 'element', 'element': 'label', 'delay': '500', 'payload': { 'text': 'renamed' } }";

    /// <summary>
    /// The first render would fire the job at about 0.5 s. The render at 0.3 s moves it to 0.8 s,
    /// so the label is unchanged at 0.6 s and renamed at 0.9 s.
    /// </summary>
    [Fact]
    public void A_delayed_job_runs_half_a_second_after_the_render_and_a_render_before_then_schedules_it_anew()
    {
        using var player = Play(Placed("c"), DelayedRename);
        var component = Component(player, "c");
        Assert.Equal("nobody calm", Label(component));

        player.RunFor(0.3);
        component.Render(null, false, false);
        player.RunFor(0.3);
        Assert.Equal("nobody calm", Label(component));
        // One timer, not two: the earlier one was dropped when the second render scheduled the job
        // again.
        Assert.Single(component._timers);

        player.RunFor(0.3);
        Assert.Equal("renamed", Label(component));
    }

    [Fact]
    public void A_destroyed_component_runs_none_of_its_pending_jobs_and_gives_its_children_back()
    {
        using var player = Play(Placed("c"), DelayedRename);
        var component = Component(player, "c");
        // Fetched before the component is destroyed, because its collection is empty afterwards.
        var label = (GeText)component._elements.GetElement("label")!;

        component.Destroy();
        // Well past the 500 ms at which the pending job would have run.
        player.RunFor(0.7);

        Assert.Equal("destroyed", label._lifecycle);
        Assert.Null(label.GetGameObject());
        Assert.Equal(0, component._elements.Count);
        Assert.Empty(component._timers);
        Assert.Empty(player.Log.Errors);
    }

    /// <summary>
    /// With "Ann" the comparison holds and the branch runs; with "Bob" only the `else` jobs do. The
    /// `mark` and `prop` jobs beside the `if` are kinds that a component does not run.
    /// </summary>
    [Theory]
    [InlineData("'label': 'Ann'", "chosen")]
    [InlineData("'label': 'Bob'", "other")]
    public void An_if_job_runs_only_the_jobs_its_conditions_choose_and_other_kinds_do_nothing(string parameters, string shown)
    {
        var jobs = "{ 'type': 'if', 'ifs': [ { 'conds': [ { 'a': { 'from': '$${label}' }, 'op': '=', 'b': { 'from': 'Ann' } } ], " +
            "'jobs': [ { 'type': 'element', 'element': 'label', 'payload': { 'text': 'chosen' } } ] } ], " +
            "'else': { 'jobs': [ { 'type': 'element', 'element': 'label', 'payload': { 'text': 'other' } } ] } }, " +
            "{ 'type': 'mark', 'name': 'not here' }, { 'type': 'prop', 'to': 'label', 'from': { 'from': 'x' } }";
        using var player = Play(Placed("c", parameters), jobs);

        Assert.Equal(shown, Label(Component(player, "c")));
        Assert.Empty(TestJobs.Marks);
        // If the `prop` job had run, it would show here as a scene prop named `label`.
        Assert.False(player.Current.GetProps().ContainsKey("label"));
    }

    [Fact]
    public void An_if_branch_does_not_cancel_a_delayed_job_beside_it()
    {
        // An empty list of conditions lets the branch run. Its job goes through the same component
        // that holds the pending rename, which must not be dropped as it would be by a new render.
        var jobs = DelayedRename + ", { 'type': 'if', 'ifs': [ { 'conds': [], 'jobs': [ { 'type': 'element', 'element': 'corner', 'payload': { 'style': { 'opacity': '0.5' } } } ] } ] }";
        using var player = Play(Placed("c"), jobs);

        player.RunFor(0.6);

        Assert.Equal("renamed", Label(Component(player, "c")));
        // The changed opacity proves that the branch ran, so the rename did not survive merely
        // because nothing happened.
        Assert.Equal(0.5f, Component(player, "c")._elements.GetElement("corner")!.elementConfig.alpha);
    }

    [Fact]
    public void A_job_that_moves_a_child_after_mounting_places_it_on_the_editor_canvas_too()
    {
        var jobs = "{ 'type': 'element', 'element': 'corner', 'delay': '100', 'payload': { 'style': { 'left': '10', 'top': '20' } } }";
        using var player = Play(Placed("c"), jobs);

        player.RunFor(0.2);

        var corner = Component(player, "c")._elements.GetElement("corner")!;
        // The job gives editor coordinates and the shift is added again: 10 + 320 = 330 and 20 +
        // 180 = 200.
        Assert.Equal(330, corner.elementConfig.x);
        Assert.Equal(200, corner.elementConfig.y);
    }

    [Fact]
    public void A_child_switched_on_by_a_job_after_renders_is_moved_onto_the_editor_canvas_once()
    {
        var jobs = "{ 'type': 'element', 'element': 'late', 'delay': '100', 'payload': { 'isActive': 'true' } }";
        using var player = Play(Placed("c"), jobs);
        var component = Component(player, "c");
        // An inactive child is not built at all, so there is nothing to find until the job
        // switches it on.
        Assert.Null(component._elements.GetElement("late"));

        // These renders happen while the child does not exist. A shift applied to its record on
        // each of them would add up, and the child would land beyond (320, 180).
        component.Render(null, false, false);
        component.Render(null, false, false);
        // The job's delay of 100 ms counts from the latest render, so 0.2 s is enough.
        player.RunFor(0.2);

        var late = component._elements.GetElement("late")!;
        Assert.Equal((320f, 180f), (late.elementConfig.x, late.elementConfig.y));
    }

    [Fact]
    public void A_click_on_a_child_of_a_bound_component_runs_the_component_jobs()
    {
        // The bind belongs to the scene and names the component `c`, not one of its children.
        var bind = "{ 'type': 'bind', 'element': 'c', 'event': 'click', 'jobs': [ { 'type': 'mark', 'name': 'card' } ] }";
        using var player = Play(Placed("c"), createdBind: bind);

        // The corner box spans (320, 180) to (960, 280) on the design canvas.
        player.Click(400, 200).Step();

        Assert.Equal(new[] { "card" }, TestJobs.Marks);
    }

    [Fact]
    public void Members_of_a_group_still_show_the_props_of_their_scene()
    {
        var elements = "{ '_cid': 'g', 'type': 'group', 'style': { 'left': '100', 'top': '100' } }, " +
            "{ '_cid': 'says', 'type': 'text', 'groupId': 'g', 'text': '${who} waves', 'style': { 'left': '150', 'top': '120', 'width': '300', 'height': '40', 'fontSize': '20px' } }";
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'props': { 'who': { 'default': 'Ann' } }, 'elements': [" + elements + "] }")).Start().Step(2);

        // `GetElementIncludeGroup` is needed here, since `GetElement` does not find the members of
        // a group.
        var says = (GeText)player.Current.Elements.GetElementIncludeGroup("says")!;

        Assert.Equal("Ann waves", says.GetPrevText());
    }

    [Fact]
    public void After_a_language_change_children_show_their_translation_and_a_component_job_text_stays_translated()
    {
        // `hello` has only its own translation. `bye` has one as well, "A plus", but a job
        // replaces its text and brings a translation under the key `payload.text`; the job's must
        // win after the language changes.
        var sign = "'components': [ { 'id': 'sign', 'meta': { 'editorConfig': { 'width': 400, 'height': 100 } }, " +
            "'elements': [ { '_cid': 'hello', 'type': 'text', 'text': 'Hello', 't': [ { 'lang': 'fr', 'key': 'text', 'value': 'Bonjour' } ], 'style': { 'width': '300', 'fontSize': '20px' } }, " +
            "{ '_cid': 'bye', 'type': 'text', 'text': 'See you', 't': [ { 'lang': 'fr', 'key': 'text', 'value': 'A plus' } ], 'style': { 'width': '300', 'fontSize': '20px' } } ], " +
            "'data': { 'jobs': [ { 'type': 'element', 'element': 'bye', 'payload': { 'text': 'Bye' }, 't': [ { 'lang': 'fr', 'key': 'payload.text', 'value': 'Au revoir' } ] } ] } } ]";
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'c', 'type': 'component', 'from': 'sign' } ] }", sign)).Start().Step(2);
        var component = Component(player, "c");
        // Looks the child up anew on each call, so it reads the current element even if the change
        // of language rebuilt the children.
        string Shown(string id) => ((GeText)component._elements.GetElement(id)!).GetPrevText();
        // "Bye" instead of "See you" shows that the job had already run before the language
        // changed.
        Assert.Equal(("Hello", "Bye"), (Shown("hello"), Shown("bye")));

        player.App.Language("change", "fr");

        Assert.Equal(("Bonjour", "Au revoir"), (Shown("hello"), Shown("bye")));
    }

    [Fact]
    public void Only_the_animate_effects_of_a_child_make_its_animation_which_plays_once_and_ends_with_the_component()
    {
        // One effect to be played, one marked as a dry run and one of another type. Only the first
        // may reach the factory, and child `b`, which has just a pack, must not cause a call.
        var effects = "'effects': [ { 'type': 'animate', 'for': 'fadeIn' }, { 'type': 'animate', 'for': 'move', 'dryrun': 'true' }, { 'type': 'pack', 'key': 'p' } ]";
        var component = "'components': [ { 'id': 'fx', 'elements': [ { '_cid': 'a', 'type': 'probe', " + effects + " }, { '_cid': 'b', 'type': 'probe', 'effects': [ { 'type': 'pack', 'key': 'p' } ] } ] } ]";
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'c', 'type': 'component', 'from': 'fx' } ] }", component));
        var made = new List<(string Id, string Effects)>();
        var animation = new CountingAnimation();
        // Installed before `Start`, because the animations are made while the component is first
        // shown. Each call is noted with the child's id and the effects it was given.
        player.App.Kinds.ElementAnimations = (_, element, records) =>
        {
            made.Add((element.GetId(), string.Join(",", records.Select(r => r.forString))));
            return animation;
        };
        player.Start().Step(2);
        var placed = Component(player, "c");

        placed.Render(null, false, false);
        // Still one entry after the second render, so the animation is neither made again nor, as
        // the count of plays shows, played again.
        Assert.Equal(new[] { ("a", "fadeIn") }, made);
        Assert.Same(animation, Assert.Single(placed.animations));
        Assert.Equal(1, animation.Plays);
        // The animation belongs to the component; the scene's own list stays empty.
        Assert.Empty(player.Current.animations);

        placed.Destroy();
        // Destroying the component both completes and kills the animation, once each.
        Assert.Equal((1, 1), (animation.Completions, animation.Kills));
        Assert.Empty(placed.animations);
    }

    /// <summary>
    /// Plays nothing and only counts the calls. It reports itself completed as soon as `Complete`
    /// has been called once, and not after `Kill` alone.
    /// </summary>
    private sealed class CountingAnimation : Render.Scenes.IElementAnimation
    {
        public int Plays;
        public int Completions;
        public int Kills;

        public bool HasTypewriter => false;

        public bool IsCompleted => Completions > 0;

        public void Play() => Plays++;

        public void Complete() => Completions++;

        public void Kill() => Kills++;
    }

    /// <summary>
    /// A name with no definition behind it is no error: the element is mounted with no children.
    /// </summary>
    [Fact]
    public void A_component_naming_no_component_shows_nothing_and_runs_nothing()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'c', 'type': 'component', 'from': 'ghost' } ] }")).Start().Step(2);

        var component = Component(player, "c");
        Assert.Equal(0, component._elements.Count);
        Assert.Equal("mounted", component._lifecycle);
    }

    [Fact]
    public void A_group_builds_its_members_around_its_centre_and_a_bound_group_takes_the_clicks_of_its_members()
    {
        var members =
            "{ '_cid': 'g', 'type': 'group', 'style': { 'left': '100', 'top': '100' } }, " +
            "{ '_cid': 'm1', 'type': 'probe', 'groupId': 'g', 'style': { 'left': '150', 'top': '120', 'width': '40', 'height': '40' } }, " +
            "{ '_cid': 'm2', 'type': 'probe', 'groupId': 'g', 'style': { 'left': '300', 'top': '200', 'width': '10', 'height': '10' } }";
        // Both the group and its member `m1` are bound to the click, so the marks tell which of
        // the two received it.
        var binds = "{ 'type': 'bind', 'element': 'g', 'event': 'click', 'jobs': [ { 'type': 'mark', 'name': 'group' } ] }, " +
            "{ 'type': 'bind', 'element': 'm1', 'event': 'click', 'jobs': [ { 'type': 'mark', 'name': 'member' } ] }";
        using var player = Play(members, createdBind: binds);
        var group = player.Current.Elements.GetElement("g")!;
        var m1 = player.Current.Elements.GetElementIncludeGroup("m1")!;

        Assert.Equal("group", group.GetGeType());
        // A member is not found as an element of the scene itself, only by the lookup that
        // includes groups.
        Assert.Null(player.Current.Elements.GetElement("m1"));
        // The size runs from the group's own corner (100, 100) to the farthest edges of its
        // members, which are those of `m2`: 310 - 100 = 210 and 210 - 100 = 110.
        Assert.Equal(new Vector2(210, 110), group.GetGameObject()!.SizeDelta);
        // On the canvas the member stays where it was authored: its top-left at (150, 120).
        var corner = m1.GetGameObject()!.ScreenCorners()[0];
        // Rounded to hundredths, because the position passes through the group's centre and back
        // in floating point.
        Assert.Equal(new Vector2(150, 120), new Vector2(MathF.Round(corner.X, 2), MathF.Round(corner.Y, 2)));
        // Input is off for the member although it has a bind of its own, so the click falls to the
        // group.
        Assert.False(m1.inputEnabled);

        // (160, 130) lies inside `m1`, which covers (150, 120) to (190, 160).
        player.Click(160, 130).Step();

        Assert.Equal(new[] { "group" }, TestJobs.Marks);
    }
}
