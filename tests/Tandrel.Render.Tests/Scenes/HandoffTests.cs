/*
 * Checks what happens to an element with a handoffKey when the next scene has a record with the
 * same key. A click moves the story from s1 to s2, and the element found under the same id before
 * and after is compared.
 */
using Render.Tests.Scenes.Jobs;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes;

public class HandoffTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData("probe", true)]
    [InlineData("recording", false)]
    public void A_handed_off_element_is_taken_over_only_by_a_record_of_its_own_kind(string nextType, bool same)
    {
        const string record = "{ '_cid': 'bg1', 'type': 'TYPE', 'handoffKey': 'back', 'style': { 'left': 'X' } }";
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'default', 'seq': 0, 'elements': [ " + record.Replace("TYPE", "probe").Replace("X", "10") + " ] }, " +
            "{ 'uuid': 's2', 'type': 'default', 'seq': 1, 'elements': [ " + record.Replace("TYPE", nextType).Replace("X", "77") + " ] }"))
            .Also(p => RecordingElement.Register(p.App.Kinds)).Start();
        var before = player.Current.Elements.GetElement("bg1")!;

        player.Step().Click().Step();

        var after = player.Current.Elements.GetElement("bg1")!;
        Assert.Equal(same, ReferenceEquals(before, after));
        // The position comes from the second record in both cases: a kept element takes over the
        // new configuration, while one of another kind is destroyed and a new element is built.
        Assert.Equal(77f, after.elementConfig.x);
        Assert.Equal(nextType, after.GetGeType());
        Assert.Equal(same ? "mounted" : "destroyed", before._lifecycle);
    }
}
