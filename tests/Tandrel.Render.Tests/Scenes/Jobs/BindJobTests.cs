/*
 * Checks how bind jobs connect an element's pointer and media events to further jobs. Play builds
 * a one-scene story whose created_bind jobs attach the handlers, and the tests then send scripted
 * pointer input or raise an event directly. The bound jobs leave their names in TestJobs.Marks,
 * which shows what ran and in which order.
 */
using Render.Components.Elements.Input;
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes.Jobs;

public class BindJobTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    // A 300 × 100 box at (10, 20): a click at (100, 60) lands on it.
    private static string Box(string id, string extra = "") =>
        "{ '_cid': '" + id + "', 'type': 'probe', 'style': { 'left': '10', 'top': '20', 'width': '300', 'height': '100', 'alpha': '0.8' }" + extra + " }";

    private static string Bind(string id, string eventName, string mark) =>
        "{ 'type': 'bind', 'element': '" + id + "', 'event': '" + eventName + "', 'jobs': [ { 'type': 'mark', 'name': '" + mark + "' } ] }";

    /// <summary>
    /// The two steps let the created_bind jobs take effect, so a test can send input as soon as
    /// this returns.
    /// </summary>
    private static HeadlessPlayer Play(string createdBind, string elements) =>
        new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [" + elements + "], 'created_bind': [" + createdBind + "] }")).Start().Step(2);

    /// <summary>
    /// The miss comes first, while Marks is still empty; the box ends at (310, 120), far from
    /// (1500, 900).
    /// </summary>
    [Fact]
    public void A_click_on_a_bound_element_runs_its_jobs_and_a_click_beside_it_does_not()
    {
        using var player = Play(Bind("b", "click", "clicked"), Box("b"));

        player.Click(1500, 900);
        Assert.Empty(TestJobs.Marks);

        player.Click(100, 60).Step();
        Assert.Equal(new[] { "clicked" }, TestJobs.Marks);
    }

    [Fact]
    public void A_second_bind_job_for_the_same_event_replaces_the_first_handler()
    {
        using var player = Play(Bind("b", "click", "first") + "," + Bind("b", "click", "second"), Box("b"));

        player.Click(100, 60).Step();

        Assert.Equal(new[] { "second" }, TestJobs.Marks);
    }

    /// <summary>
    /// Pressing multiplies the authored opacity by 0.3, so 0.8 becomes 0.24. Release has to restore
    /// 0.8 and not 1, which an element with full opacity could not show.
    /// </summary>
    [Fact]
    public void A_bound_element_dims_while_pressed_and_returns_to_its_authored_opacity()
    {
        using var player = Play(Bind("b", "click", "clicked"), Box("b"));
        var group = player.Current.Elements.GetElement("b")!.GetGameObject()!.GetComponent<UiGroup>()!;
        Assert.Equal(0.8f, group.Alpha, 3);

        player.Ui.Script.Press(player.Loop.Clock.Milliseconds, 100, 60);
        player.Step();
        Assert.Equal(0.24f, group.Alpha, 3);

        player.Ui.Script.Release(player.Loop.Clock.Milliseconds, 100, 60);
        player.Step();
        Assert.Equal(0.8f, group.Alpha, 3);
    }

    /// <summary>
    /// One click delivers a press, a release and a click, so each of the first three names runs its
    /// job. Binding another name is accepted but calls nothing here.
    /// </summary>
    [Theory]
    [InlineData("click", true)]
    [InlineData("pointerdown", true)]
    [InlineData("pointerup", true)]
    [InlineData("pointermove", false)]
    [InlineData("wobble", false)]
    public void Only_pointer_events_with_a_relay_event_reach_their_jobs(string eventName, bool runs)
    {
        using var player = Play(Bind("b", eventName, "ran"), Box("b"));

        player.Click(100, 60).Step();

        Assert.Equal(runs, TestJobs.Marks.Contains("ran"));
    }

    [Fact]
    public void A_media_event_calls_the_bound_jobs_when_the_element_raises_it()
    {
        using var player = Play(Bind("b", "complete", "done"), Box("b"));

        player.Current.Elements.GetElement("b")!.OnComplete();
        player.Step();

        Assert.Equal(new[] { "done" }, TestJobs.Marks);
    }

    /// <summary>
    /// The flag is set after the handlers are attached, so it is the event and not the binding that
    /// gets held back; the id "scene_el_menu" is exempt.
    /// </summary>
    [Theory]
    [InlineData("scene_el_menu", true)]
    [InlineData("b", false)]
    public void With_all_events_stopped_only_the_menu_button_still_acts(string id, bool runs)
    {
        using var player = Play(Bind(id, "click", "ran"), Box(id));
        player.Current.stopAllEvents = true;

        player.Click(100, 60).Step();

        Assert.Equal(runs, TestJobs.Marks.Contains("ran"));
    }

    /// <summary>
    /// The second job names an existing element but no event, so the element must not even become
    /// open to input. The unknown "ghost" is passed over without a logged error.
    /// </summary>
    [Fact]
    public void A_bind_job_for_a_missing_element_or_without_an_event_does_nothing()
    {
        using var player = Play(Bind("ghost", "click", "x") + ", { 'type': 'bind', 'element': 'b', 'jobs': [ { 'type': 'mark', 'name': 'y' } ] }", Box("b"));

        player.Click(100, 60).Step();

        Assert.Empty(TestJobs.Marks);
        Assert.False(player.Current.Elements.GetElement("b")!.inputEnabled);
        Assert.DoesNotContain(player.Log.Errors, e => e.Contains("ghost"));
    }

    /// <summary>
    /// When the group has its own entry in created_bind, the member's job steps back and leaves
    /// both untouched. Otherwise the member is bound, and the group is also marked as clickable and
    /// made to block raycasts.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_member_of_a_group_binds_only_when_its_group_is_not_bound_in_created_bind_and_then_the_group_catches_hits_too(bool groupBound)
    {
        using var player = Play(Bind("b", "click", "clicked"), Box("b") + "," + Box("g"));
        var scene = player.Current;
        var member = new ProbeElement(scene, new Structs.Game.Element { _cid = "m" }) { parentId = "g" };
        var group = scene.Elements.GetElement("g")!;
        // The entry is added after the scene's own bind jobs have run, so it attaches nothing to
        // the group itself; only the job's look at this list differs between the two cases.
        if (groupBound)
            scene.model.data.created_bind!.Add(new Structs.Game.Job { type = "bind", element = "g", eventName = "click" });
        var job = new Render.Scenes.Jobs.BindJob.GeBindJob();
        job.SetConfig(new Structs.Game.Job { type = "bind", element = "m", eventName = "click" });
        // The job looks its element up by id, so the member has to be in the scene before Execute.
        scene.Elements.AddElement(member);

        job.Execute(scene);

        Assert.Equal(!groupBound, member.inputEnabled);
        Assert.Equal(!groupBound, group.hasClickEvent);
        Assert.Equal(!groupBound, group.GetGameObject()!.GetComponent<UiGroup>()!.BlocksRaycasts);
    }

    [Fact]
    public void A_pooled_node_goes_back_without_the_relays_of_its_element()
    {
        using var player = Play(Bind("b", "click", "clicked"), Box("b"));
        var element = player.Current.Elements.GetElement("b")!;
        // The node is fetched before Destroy because it outlives its element; relays left on it
        // would pass to whichever element uses the node next.
        var node = element.GetGameObject()!;
        Assert.NotNull(node.GetComponent<PointerHandler>());

        element.Destroy();

        Assert.Null(node.GetComponent<PointerHandler>());
        Assert.Null(node.GetComponent<DragDropHandler>());
    }
}

internal static class JobTestExtensions
{
    /// <summary>
    /// Returns the value it was given, so an action can sit inside a call chain, such as
    /// registering a kind between a player's construction and its Start.
    /// </summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
