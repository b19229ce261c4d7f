/*
 * Plays a one-scene story whose created_bind list holds a default job on a probe element, clicks
 * inside that element, and checks that the nested mark job ran and the element took input just
 * when the job record names an event.
 */
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes.Jobs;

public class DefaultJobTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData("'event': 'click',", true)]
    [InlineData("", false)]
    public void A_default_job_binds_like_a_bind_job_only_when_it_names_an_event(string eventPart, bool bound)
    {
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [ { '_cid': 'b', 'type': 'probe', 'style': { 'left': '10', 'top': '20', 'width': '300', 'height': '100' } } ], " +
            "'created_bind': [ { 'type': 'default', " + eventPart + " 'element': 'b', 'jobs': [ { 'type': 'mark', 'name': 'ran' } ] } ] }")).Start().Step(2);

        // The probe spans x 10 to 310 and y 20 to 120, so this point lies inside it.
        player.Click(100, 60).Step();

        Assert.Equal(bound, TestJobs.Marks.Contains("ran"));
        Assert.Equal(bound, player.Current.Elements.GetElement("b")!.inputEnabled);
    }
}
