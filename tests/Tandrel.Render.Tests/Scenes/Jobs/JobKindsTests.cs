/*
 * Maps authored job types to the classes that GeJobFactory.NewJob creates from a fresh GameKinds
 * registry, with no player or scene needed.
 */
using Render.Kinds;
using Render.Scenes.Jobs;
using Render.Structs.Game;

namespace Render.Tests.Scenes.Jobs;

public class JobKindsTests
{
    /// <summary>
    /// A null kind means that NewJob returns null. The first letter may be in either case, so Sys
    /// works like sys, but the rest must match: scenetransition and DB find nothing. A scene job
    /// has no class in this registry either.
    /// </summary>
    [Theory]
    [InlineData("bind", "GeBindJob")]
    [InlineData("if", "GeIfJob")]
    [InlineData("element", "GeElementJob")]
    [InlineData("Element", "GeElementJob")]
    [InlineData("audio", "GeAudioJob")]
    [InlineData("pack", "GePackJob")]
    [InlineData("prop", "GePropJob")]
    [InlineData("default", "GeDefaultJob")]
    [InlineData("db", "GeDbJob")]
    [InlineData("plugin", "GePluginJob")]
    [InlineData("webview", "GeWebviewJob")]
    [InlineData("sceneTransition", "GeSceneTransitionJob")]
    [InlineData("sys", "GeSysJob")]
    [InlineData("Sys", "GeSysJob")]
    [InlineData("scenetransition", null)]
    [InlineData("scene", null)]
    [InlineData("DB", null)]
    public void Every_authored_job_type_reaches_its_kind(string type, string? kind)
    {
        var job = GeJobFactory.NewJob(new GameKinds().Jobs, new Job { type = type });

        Assert.Equal(kind, job?.GetType().Name);
    }

    [Fact]
    public void A_record_without_a_type_is_a_bind_job() =>
        Assert.Equal("GeBindJob", GeJobFactory.NewJob(new GameKinds().Jobs, new Job())?.GetType().Name);
}
