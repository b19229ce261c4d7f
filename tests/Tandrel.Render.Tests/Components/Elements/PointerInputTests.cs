/*
 * Drives scripted pointer input against a single probe element and checks which handlers run and
 * how the element looks while pressed. A test switches input on with InputEnable, assigns a
 * handler and connects it with Binding, in that order, because a binding made earlier connects
 * nothing. Scripted events are stamped with the player's clock and take effect when the player is
 * stepped. The last test bypasses the script and calls the element's relays directly after
 * Destroy.
 */
using Render.Components.Elements;
using Render.Tests.Scenes;
using Tandrel.Engine.Events;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Components.Elements;

public class PointerInputTests
{
    // A 300 × 100 box at (10, 20), fully opaque.
    private static HeadlessPlayer Play() =>
        new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'b', 'type': 'probe', 'style': { 'left': '10', 'top': '20', 'width': '300', 'height': '100' } } ] }")).Start().Step(2);

    private static GeGameObject Box(HeadlessPlayer player) => player.Current.Elements.GetElement("b")!;

    /// <summary>
    /// Each Binding call connects the handler that is set at that moment, so assigning OnClick
    /// again does not replace the one already bound. The point (100, 60) lies inside the box, which
    /// spans x 10 to 310 and y 20 to 120.
    /// </summary>
    [Fact]
    public void Binding_click_twice_with_two_handlers_runs_both_on_one_click()
    {
        using var player = Play();
        var element = Box(player);
        var ran = new List<string>();
        element.InputEnable();
        element.OnClick = _ => ran.Add("first");
        element.Binding("click");
        element.OnClick = _ => ran.Add("second");
        element.Binding("click");

        player.Click(100, 60).Step();

        Assert.Equal(new[] { "first", "second" }, ran);
    }

    /// <summary>
    /// A click includes a press and a release, so it would trigger any of the three events.
    /// Switching input on afterwards does not make up for the earlier Binding.
    /// </summary>
    [Theory]
    [InlineData("click")]
    [InlineData("pointerdown")]
    [InlineData("pointerup")]
    public void Binding_before_input_is_switched_on_connects_nothing(string eventName)
    {
        using var player = Play();
        var element = Box(player);
        var ran = 0;
        element.OnClick = element.OnPointerDown = element.OnPointerUp = _ => ran++;

        element.Binding(eventName);
        element.InputEnable();
        player.Click(100, 60).Step();

        Assert.Equal(0, ran);
    }

    /// <summary>
    /// Both handlers are assigned but just one event is bound, so the other count must stay 0
    /// although the pointer both enters and leaves.
    /// </summary>
    [Theory]
    [InlineData("pointerenter", 1, 0)]
    [InlineData("pointerleave", 0, 1)]
    public void Enter_and_leave_reach_their_handlers_as_the_pointer_crosses_the_element(string eventName, int entered, int left)
    {
        using var player = Play();
        var element = Box(player);
        var seen = new List<string>();
        element.InputEnable();
        element.OnPointerEnter = _ => seen.Add("enter");
        element.OnPointerLeave = _ => seen.Add("leave");
        element.Binding(eventName);

        player.Ui.Script.Move(player.Loop.Clock.Milliseconds, 100, 60);
        // The step between the two moves lets the pointer be seen inside the box before it goes to
        // (1500, 900), outside it.
        player.Step();
        player.Ui.Script.Move(player.Loop.Clock.Milliseconds, 1500, 900);
        player.Step(2);

        Assert.Equal(entered, seen.Count(s => s == "enter"));
        Assert.Equal(left, seen.Count(s => s == "leave"));
    }

    [Fact]
    public void A_pressed_element_shows_at_a_third_until_release_and_then_at_its_authored_opacity()
    {
        using var player = Play();
        var element = Box(player);
        // No Binding is needed for the press effect; InputEnable alone brings it.
        element.InputEnable();
        var group = element.GetGameObject()!.GetComponent<UiGroup>()!;

        player.Ui.Script.Press(player.Loop.Clock.Milliseconds, 100, 60);
        player.Step();
        Assert.Equal(0.3f, group.Alpha, 4);

        player.Ui.Script.Release(player.Loop.Clock.Milliseconds, 100, 60);
        player.Step();
        // The story sets no opacity, so the authored value to return to is 1.
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_destroyed_element_hears_nothing_more_from_its_relays()
    {
        using var player = Play();
        var element = Box(player);
        var ran = 0;
        element.InputEnable();
        element.OnClick = _ => ran++;
        element.Binding("click");
        // The relays are kept in locals because Destroy sets the element's fields to null. Calling
        // them afterwards stands for an event that is still under way: it must neither throw nor
        // reach the handler.
        var relay = element.pointerHandler!;
        var drags = element.dragDropHandler!;

        element.Destroy();
        relay.OnPointerClick(new PointerEventData(new EventSystem(new UiScreen(1920, 1080))));
        drags.OnDrag(new PointerEventData(new EventSystem(new UiScreen(1920, 1080))));

        Assert.Equal(0, ran);
        Assert.Null(element.pointerHandler);
        Assert.Null(element.dragDropHandler);
        Assert.False(relay.IsAttached);
    }
}
