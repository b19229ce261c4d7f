using System.Numerics;
using Render.Components.Elements;
using Render.Views.ViewObjects;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui;
using Tandrel.Render.Tests.Support;
using Render.Tests.Scenes;

namespace Render.Tests.Components.Elements;

[Collection(ProcessWideState.Name)]
public class GeGameObjectTests
{
    [Theory]
    [InlineData(null, null, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 1f, 1f)]
    [InlineData(0f, 1.5f, 0f, 0f)]
    [InlineData(0.25f, -2f, 0.25f, 1f)]
    public void The_editor_anchor_becomes_the_pivot_with_y_turned_up(float? ax, float? ay, float px, float py)
    {
        var anchor = ax == null ? null : new List<float> { ax.Value, ay!.Value };

        Assert.Equal(new Vector2(px, py), GeGameObject<ProbeElement.ProbeView>.PivotOf(anchor));
    }

    [Fact]
    public void An_element_places_its_pooled_view_from_the_top_left_of_the_design_and_gives_it_back_with_its_tweens_ended()
    {
        var story = Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'p', 'type': 'probe', 'anchor': [0.5, 0.5], 'style': { 'left': '100', 'top': '40', 'width': '300', 'height': '200', 'opacity': '0.5' } }, { '_cid': 'hidden', 'type': 'probe', 'style': { 'visible': 'false' } } ] }");
        using var player = new HeadlessPlayer(story).Start();
        var element = (ProbeElement)player.Current.Elements.GetElement("p")!;
        var node = element.GetGameObject()!;
        var group = node.GetComponent<UiGroup>()!;

        Assert.Equal(new Vector2(100 - 960, 540 - 40), node.AnchoredPosition);
        Assert.Equal(new Vector2(300, 200), node.SizeDelta);
        Assert.Equal(new Vector2(0.5f, 0.5f), node.Pivot);
        Assert.Equal(0.5f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.True(node.ActiveSelf);
        Assert.True(element.View!.Visible);
        Assert.Equal("probe:p:s1", node.Name);
        Assert.Equal("mounted", element._lifecycle);
        Assert.False(player.Current.Elements.GetElement("hidden")!.GetGameObject()!.ActiveSelf);

        var fade = group.FadeTo(0, 10);
        var move = node.MoveAnchoredTo(Vector2.Zero, 10);
        var taken = ViewObjectManager.TakenCount<ProbeElement.ProbeView>();
        element.Destroy();

        Assert.Equal(taken - 1, ViewObjectManager.TakenCount<ProbeElement.ProbeView>());
        Assert.Null(element.GetGameObject());
        Assert.Null(element.View);
        Assert.False(fade.IsActive);
        Assert.False(move.IsActive);
        Assert.Equal("destroyed", element._lifecycle);
    }
}
