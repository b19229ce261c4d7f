/*
 * Follows jobs of type plugin from the mounted hook to the plugin they open or close. Play builds
 * a scene with the prop who and the Menu plugin; the tests then read the opened plugin from
 * App.plugins and look at the parameters it was given, its props and its events.
 */
using Newtonsoft.Json.Linq;
using Render.Tests.Scenes;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes.Jobs;

public class PluginJobTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The defaults none and 0 differ from the values the tests pass, so a parameter that did not
    /// arrive would show.
    /// </summary>
    private const string Menu = "'plugins': [ { 'id': 'menu', 'type': 'stay', 'props': { 'title': { 'default': 'none' }, 'count': { 'default': 0 } } } ]";

    private static HeadlessPlayer Play(string mounted) => new HeadlessPlayer(Stories.With(
        "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'props': { 'who': { 'default': 'Ann' } }, 'mounted': [" + mounted + "] }", Menu)).Start();

    [Fact]
    public void A_plugin_job_opens_the_plugin_with_every_string_of_its_params_expanded_at_any_depth()
    {
        // A leading $ marks text to be filled in and is dropped, so '$${who}!' becomes Ann!. A
        // leading # is dropped too but keeps the rest literal, so '#${who}' becomes ${who}.
        // Numbers, booleans and null pass through with their types unchanged.
        using var player = Play("{ 'type': 'plugin', 'to': 'menu', 'action': 'open', 'params': { 'title': '$Hi ${who}', 'count': 3, " +
            "'deep': { 'list': [ '$${who}!', 2, true, null ], 'name': '#${who}' } } }");
        player.Step(2);

        var plugin = Assert.Single(player.App.plugins);
        var given = plugin.model.Parameters!;
        Assert.Equal("Hi Ann", (string?)given["title"]);
        Assert.Equal(JTokenType.Integer, given["count"].Type);
        Assert.Equal(3, (int)given["count"]);
        Assert.Equal("""{"list":["Ann!",2,true,null],"name":"${who}"}""", given["deep"].ToString(Newtonsoft.Json.Formatting.None));
        player.Step(3);
        Assert.Equal("Hi Ann", (string?)plugin.props["title"]);
    }

    [Fact]
    public void Expanding_the_params_leaves_the_job_record_as_authored()
    {
        using var player = Play("{ 'type': 'plugin', 'to': 'menu', 'action': 'open', 'params': { 'deep': { 'name': '$${who}' } } }");
        player.Step(2);

        // The expansion must work on a copy: had it written into the record, a later run of the
        // same job would find Ann there and no longer follow the prop.
        var authored = player.App.Root.scenes![0].mounted![0].paramsObj!["deep"]["name"];
        Assert.Equal("$${who}", (string?)authored);
    }

    [Fact]
    public void A_plugin_job_without_params_passes_none_and_one_for_a_missing_plugin_is_reported()
    {
        using var player = Play("{ 'type': 'plugin', 'to': 'menu', 'action': 'open' }, { 'type': 'plugin', 'to': 'nothing', 'action': 'open' }");
        player.Step(2);

        // Single also shows that the job for the missing plugin opened nothing.
        Assert.Null(Assert.Single(player.App.plugins).model.Parameters);
        Assert.Contains("RunPluginJob not found plugin: nothing", player.Log.Errors);
    }

    [Fact]
    public void A_plugin_that_closes_itself_asks_for_a_re_render_and_closes()
    {
        // The plugin's own mounted hook closes it, so the close request comes from a scene that is
        // itself being closed.
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0 }",
            "'plugins': [ { 'id': 'menu', 'uuid': 'menu', 'type': 'stay', 'mounted': [ { 'type': 'plugin', 'to': 'menu', 'action': 'close' } ] } ]")).Start();
        player.RunPluginJob("menu", "open");
        // Held in a local so that its flag can still be read after it has closed.
        var plugin = player.App.plugins.Single();

        player.Step(5);

        Assert.True(plugin.needRenderAll);
        Assert.Equal(new[] { "menu:open", "menu:close" }, player.PluginEvents);
    }
}
