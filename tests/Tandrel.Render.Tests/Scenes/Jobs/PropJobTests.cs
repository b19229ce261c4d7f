/*
 * Runs a prop job from the mounted hook: with n at 4, =${n}*2 gives 8, which must reach both props
 * and propsT, since a value in one map alone would leave the two disagreeing, and the scene must
 * be marked for rendering.
 */
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes.Jobs;

public class PropJobTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_prop_job_sets_the_expanded_text_in_both_prop_maps_and_asks_for_a_re_render()
    {
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'props': { 'n': { 'default': 4 } }, 'mounted': [ { 'type': 'prop', 'to': 'double', 'from': { 'from': '=${n}*2' } } ] }")).Start().Step(2);
        var scene = player.Current;

        Assert.Equal("8", (string?)scene.props["double"]);
        Assert.Equal("8", (string?)scene.propsT!["double"]);
        Assert.True(scene.needRenderAll);
    }
}
