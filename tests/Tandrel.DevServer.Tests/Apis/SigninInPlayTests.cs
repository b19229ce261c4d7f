/*
 * Runs the player's start-up scene in a StartUpRig against a development service, a closed port or
 * a listener that stays silent. Play sets the endpoints, loads Document and starts the scene;
 * after that the game moves only when a test steps the rig, mostly through StepUntil. Tests act
 * through taps and the popup's input fields, then look at the popup, the current scene,
 * SettingsStore and rig.Errors. ClickToNext shows that the story can still go on, whatever the
 * service did.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Newtonsoft.Json.Linq;
using Render.Apis;
using Render.App;
using Tandrel.Cli.Tests.Support;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Storage;
using Tandrel.Host;
using GameApp = Render.App.App;

namespace Tandrel.DevServer.Tests.Apis;

/// <summary>
/// The player's start-up scene on a device with network, asking the development service for the
/// store's offers: a game whose home scene picks a language shows the sign-in popup, and the popup
/// signs the player in; a service that cannot be reached leaves the game playing.
/// </summary>
public sealed class SigninInPlayTests : IAsyncLifetime
{
    /// <summary>
    /// Must equal the store id in Document: the database files the offers under this number and the
    /// game asks with the one from its document.
    /// </summary>
    private const int StoreId = 7;
    /// <summary>
    /// Has to match the key under "sign" in the store configuration for the sign-in to be offered.
    /// </summary>
    private const string Platform = "windows";

    // The home scene picks English when it mounts: the language change offers the store's sign-in.
    private const string Document = """
        {
          "app": { "uuid": "signin-story", "name": "Sign-in", "default_lang": "en" },
          "store": { "id": 7, "game_pack_type": "official_app" },
          "scenes": [
            { "uuid": "home", "name": "Home", "type": "default", "seq": 0,
              "mounted": [ { "type": "sys", "command": "language", "args": { "code": "en" } } ] },
            { "uuid": "next", "name": "Next", "type": "default", "seq": 1 }
          ]
        }
        """;

    private readonly ServiceHost _host = new();

    public Task InitializeAsync() => _host.InitializeAsync();

    public Task DisposeAsync() => _host.DisposeAsync();

    /// <summary>A started game on a networked device whose service is at <paramref name="endpoint"/>.</summary>
    private static StartUpRig Play(string endpoint)
    {
        var rig = new StartUpRig();
        // Set before Start, because the running scene sends the store request. Five copies of the
        // same address mean five tries before the pool is empty, a number the tests below count
        // on.
        Request.UseEndpoints(new ApiEndpoints(endpoint, Enumerable.Repeat(endpoint, 5).ToArray()));
        RenderScene.Init(rig.State, Render.Structs.Reading.DocumentReader.Read<Render.Structs.Game.Root>(JObject.Parse(Document)), null);
        rig.Scene.platform = Platform;
        // Assigned before Start, so that the session gets a platform that reports a network.
        rig.Scene.Prepare = session => session.App.Platform = new HeadlessPlatform { HasNetwork = true };
        rig.Scene.Start();
        return rig;
    }

    /// <summary>Turns the loop until the condition holds; the service answers on its own threads (bounded, for a loaded machine).</summary>
    private static bool StepUntil(StartUpRig rig, Func<bool> done)
    {
        // Up to 1500 turns with 5 ms of sleep, so at least 7.5 seconds before giving up. The
        // condition is checked again after the last turn and may run many times, so it must have
        // no side effects.
        for (var i = 0; i < 1500 && !done(); i++)
        {
            rig.Step();
            Thread.Sleep(5);
        }
        return done();
    }

    private static void TapCentreOf(StartUpRig rig, Engine.Ui.UiNode node)
    {
        var corners = node.ScreenCorners();
        // The mean of the corners is the middle of the node on screen. Tapping there takes the
        // same route as a player's click, where calling the button's handler would skip it.
        var centre = corners.Aggregate(Vector2.Zero, (sum, c) => sum + c) / corners.Length;
        rig.Tap(centre.X, centre.Y);
    }

    /// <summary>A click on the scene once it is ready to go on; the story then moves to the next scene.</summary>
    private static void ClickToNext(StartUpRig rig)
    {
        // The tap is sent only once, so the scene has to be mounted and the next one prepared
        // beforehand.
        Assert.True(StepUntil(rig, () => Ready(rig)), "the scene never got ready to go on");
        rig.Tap(300, 900);
        Assert.True(StepUntil(rig, () => CurrentScene(rig) == "next"), "the click did not go on");
    }

    private static bool Ready(StartUpRig rig)
    {
        // Session is taken as present, so call this only after Play has started the scene.
        var session = rig.Scene.Session!;
        using (session.Services.Enter())
            return session.App.currentGeScene is { isMounted: true, _nextScenePrepared: true };
    }

    private static string CurrentScene(StartUpRig rig)
    {
        var session = rig.Scene.Session!;
        // The property is static, so it is read with the session's services entered, to get the
        // value of the game under test.
        using (session.Services.Enter())
            return GameApp.currentSceneUuid;
    }

    [Fact]
    public void The_store_offers_sign_in_at_the_home_scene_and_a_sign_in_through_the_popup_stores_the_token()
    {
        // Both conditions for the offer are met: the key is the rig's platform, and the list holds
        // en, the language the home scene picks.
        _host.Database.SetStoreConfig(StoreId, JObject.Parse("""
            { "render": { "sign": { "windows": { "platform": "windows", "supportLanguages": ["en", "de-DE"] } } } }
            """));
        _host.Database.CreateUser("ana@example.com", "secret-1", null, null, null);
        using var rig = Play(_host.Server.GraphqlAddress);

        Assert.True(StepUntil(rig, () => rig.Scene.SigninPopup?.isActive == true), string.Join("; ", rig.Errors));
        var popup = rig.Scene.SigninPopup!;
        Assert.Equal("Login", popup.signinButtonText.Text);
        // The popup takes the clicks: the scene underneath stays.
        Assert.True(StepUntil(rig, () => Ready(rig)));
        // The scene is ready, so this tap would move it on if the popup let it through; three
        // steps give that time to show.
        rig.Tap(300, 900).Step(3);
        Assert.Equal("home", CurrentScene(rig));

        popup.usernameInput.Text = "ana@example.com";
        popup.passwordInput.Text = "secret-1";
        TapCentreOf(rig, popup.signinButton.Node);

        // The popup closes itself after a successful sign-in, so closing is the signal to wait
        // for; on a timeout its error text explains why.
        Assert.True(StepUntil(rig, () => !popup.isActive), popup.errorMsg.Text + string.Join("; ", rig.Errors));
        var token = SettingsStore.Shared.GetString(Request.TokenKey);
        Assert.NotEqual("", token);
        // The token is kept twice, under its own key and inside the user JSON, and the two must
        // agree.
        Assert.Equal(token, (string?)JObject.Parse(SettingsStore.Shared.GetString(Request.UserKey))["token"]);
        Assert.Equal("ana@example.com", (string?)JObject.Parse(SettingsStore.Shared.GetString(Request.UserKey))["email"]);
        Assert.Empty(rig.Errors);

        // The same tap that the open popup swallowed now reaches the scene.
        ClickToNext(rig);
        Assert.False(popup.isActive);
    }

    [Fact]
    public void A_store_without_an_offer_for_the_platform_keeps_the_popup_hidden()
    {
        _host.Database.SetStoreConfig(StoreId, JObject.Parse("""
            { "render": { "sign": { "mac": { "platform": "mac", "supportLanguages": ["en"] } } } }
            """));
        using var rig = Play(_host.Server.GraphqlAddress);

        // An answering endpoint shows that the service has replied. Without this wait, the popup
        // would also be hidden simply because it was too early.
        Assert.True(StepUntil(rig, () => Request.AnsweringEndpoint != null && rig.Scene.SigninPopup != null));
        rig.Step(10);

        Assert.False(rig.Scene.SigninPopup!.isActive);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void An_unreachable_service_logs_each_endpoint_and_the_game_plays_on()
    {
        var port = FreePort();
        var endpoint = $"http://127.0.0.1:{port}/graphql";
        using var rig = Play(endpoint);

        // The pool and the error list are both awaited, since the last error may reach the rig
        // after the pool is empty.
        Assert.True(StepUntil(rig, () => Request.RemainingEndpoints == 0 && rig.Errors.Count == 5), string.Join("; ", rig.Errors));
        rig.Step(10);

        Assert.All(rig.Errors, e => Assert.EndsWith(", URL:" + endpoint, e));
        Assert.False(rig.Scene.SigninPopup!.isActive);
        Assert.False(rig.Scene.loading.ActiveInHierarchy);
        ClickToNext(rig);
        // Moving to the next scene adds no error, not even "no urls".
        Assert.Equal(5, rig.Errors.Count);
    }

    [Fact]
    public void A_service_that_never_answers_holds_up_nothing()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var endpoint = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/graphql";
        using var rig = Play(endpoint);
        Assert.True(StepUntil(rig, silent.Pending), "the player never asked the service");
        // Accepted but never read or answered, and held open until the test ends, so the client
        // sees neither a reply nor a closed connection.
        using var accepted = silent.AcceptSocket();

        ClickToNext(rig);

        // Still waiting for its answer, and nothing said yet.
        Assert.Equal(5, Request.RemainingEndpoints);
        // With the full pool above, this shows the request as still open: a failure would have
        // removed an entry, and an answer would have set this.
        Assert.Null(Request.AnsweringEndpoint);
        Assert.Empty(rig.Errors);
        Assert.False(rig.Scene.SigninPopup!.isActive);
    }

    private static int FreePort()
    {
        // The port is read before the method returns and the listener is disposed, which frees the
        // port again and leaves nobody listening.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
