/*
 * Walks through the store's pages by tapping footer buttons, and checks which canvas shows, which
 * pages were announced and what the user's own list holds. Users and their games are put into the
 * development server first. A user is then signed in either before the store starts, through the
 * Login form, or by setting the stored state directly. Page changes and lists arrive over several
 * frames, so the tests step until the expected state is there before they go on.
 */
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Ui.Widgets;
using Tandrel.Platform.Tests.Support;

namespace Tandrel.Platform.Tests.Screens;

/// <summary>The footer's page buttons, the pages that need a user, and the user's own list on My.</summary>
public sealed class PageTests : ScreensRig
{
    /// <summary>
    /// Button3 and Button5 need a user and therefore appear twice; without one both lead to Login.
    /// </summary>
    [Theory]
    [InlineData("Button1", false, "MainCanvas")]
    [InlineData("Button2", false, "CategoryCanvas")]
    [InlineData("Button3", false, "LoginCanvas")]
    [InlineData("Button5", false, "LoginCanvas")]
    [InlineData("Button3", true, "MyCanvas")]
    [InlineData("Button5", true, "PersonalCenterCanvas")]
    public async Task A_footer_button_shows_its_page_and_a_page_of_the_user_shows_Login_without_one(string button, bool signedIn, string expected)
    {
        // The sign-in comes before StartStore, so the store finds the user already there.
        if (signedIn)
            await SignedIn("ana@example.com");
        StartStore();
        Assert.Equal(new[] { "MainCanvas" }, Showing());

        Tap("MainCanvas/Footer/" + button);

        Assert.True(StepUntil(() => Showing().SequenceEqual(new[] { expected })), "showing: " + string.Join(", ", Showing()));
        // The page name is the canvas name without its ending: "LoginCanvas" gives "Login". The
        // list also shows that a page refused for want of a user is not announced before Login.
        Assert.Equal(new[] { "Main", expected[..^"Canvas".Length] }, Pages);
    }

    [Fact]
    public async Task The_account_page_names_the_signed_in_user()
    {
        await SignedIn("ana@example.com");
        StartStore();

        Tap("MainCanvas/Footer/Button5");

        Assert.True(StepUntil(() => Showing().SequenceEqual(new[] { "PersonalCenterCanvas" })));
        Assert.StartsWith("Signed in as ana@example.com.", Ui.Screen.Find("PersonalCenterCanvas/Info")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void The_footer_has_no_fourth_button_and_its_last_one_leads_to_the_users_page_from_every_page()
    {
        StartStore();
        Assert.Null(Ui.Screen.Find("MainCanvas/Footer/Button4"));
        Tap("MainCanvas/Footer/Button2");
        Assert.True(StepUntil(() => Showing().SequenceEqual(new[] { "CategoryCanvas" })));
        // Shown twice, the page binds its footer twice: one click must still be one page change.
        Tap("CategoryCanvas/Footer/Button1");
        Tap("MainCanvas/Footer/Button2");
        Assert.True(StepUntil(() => Showing().SequenceEqual(new[] { "CategoryCanvas" })));
        // Forgets the pages visited so far, so that the list below holds only what the next tap
        // causes. Two entries there would mean the button was bound twice.
        Pages.Clear();

        Tap("CategoryCanvas/Footer/Button5");

        Assert.True(StepUntil(() => Showing().SequenceEqual(new[] { "LoginCanvas" })));
        Assert.Equal(new[] { "Login" }, Pages);
    }

    /// <summary>
    /// Follows one My page through a first sign-in, a return to it, a logout and another user's
    /// sign-in.
    /// </summary>
    [Fact]
    public async Task My_is_built_again_only_when_another_user_signs_in()
    {
        await Host.SignUpAsync("ana@example.com");
        await Host.SignUpAsync("ben@example.com");
        // Each game is stored under its owner's uuid, which decides whose list it appears in. The
        // document is null because neither game is played here.
        Host.Database.PutApp("0b5d8c8e-1f0a-4c1e-9d7e-000000000001", Host.Database.FindUserByEmail("ana@example.com")!.Uuid, new JObject { ["uuid"] = "0b5d8c8e-1f0a-4c1e-9d7e-000000000001", ["name"] = "Ana's story" }, null);
        Host.Database.PutApp("0b5d8c8e-1f0a-4c1e-9d7e-000000000002", Host.Database.FindUserByEmail("ben@example.com")!.Uuid, new JObject { ["uuid"] = "0b5d8c8e-1f0a-4c1e-9d7e-000000000002", ["name"] = "Ben's story" }, null);
        StartStore();
        // The same object is kept through the whole test, so its RenderCount adds up over both
        // users.
        var my = Scene.My!;
        Tap("MainCanvas/Footer/Button3");

        SignInThroughLogin("ana@example.com");
        Assert.Equal(new[] { "Ana's story" }, my.Items.Select(i => i.Title.Text));
        Assert.Equal("ana@example.com", Ui.Screen.Find("MyCanvas/Header/displayName")!.GetComponent<UiText>()!.Text);

        Tap("MyCanvas/Footer/Button1");
        Assert.True(StepUntil(() => Showing().SequenceEqual(new[] { "MainCanvas" })));
        Tap("MainCanvas/Footer/Button3");
        Assert.True(StepUntil(() => Showing().SequenceEqual(new[] { "MyCanvas" })));
        // Coming back as the same user shows the list already built.
        Assert.Equal(1, my.RenderCount);

        Tap("MyCanvas/Header/logout");
        Assert.True(StepUntil(() => Showing().SequenceEqual(new[] { "MainCanvas" })));
        Assert.False(Ui.Screen.Find("MainCanvas/Header/logout")!.ActiveSelf);
        Tap("MainCanvas/Footer/Button3");
        Assert.True(StepUntil(() => Showing().SequenceEqual(new[] { "LoginCanvas" })));
        SignInThroughLogin("ben@example.com");

        Assert.Equal(2, my.RenderCount);
        // Ben's row has replaced Ana's and not been added to it.
        Assert.Equal(new[] { "Ben's story" }, my.Items.Select(i => i.Title.Text));
        Assert.Equal("ben@example.com", Ui.Screen.Find("MyCanvas/Header/displayName")!.GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// Makes two fetches of My overlap and checks that the answer to the earlier one cannot
    /// overwrite or add to the later list.
    /// </summary>
    [Fact]
    public async Task Of_two_builds_of_My_that_overlap_the_later_users_list_is_the_one_shown()
    {
        var ana = await SignedIn("ana@example.com");
        var ben = await Host.SignUpAsync("ben@example.com");
        Host.Database.PutApp("0b5d8c8e-1f0a-4c1e-9d7e-000000000001", Host.Database.FindUserByEmail("ana@example.com")!.Uuid, new JObject { ["uuid"] = "0b5d8c8e-1f0a-4c1e-9d7e-000000000001", ["name"] = "Ana's story" }, null);
        Host.Database.PutApp("0b5d8c8e-1f0a-4c1e-9d7e-000000000002", Host.Database.FindUserByEmail("ben@example.com")!.Uuid, new JObject { ["uuid"] = "0b5d8c8e-1f0a-4c1e-9d7e-000000000002", ["name"] = "Ben's story" }, null);
        StartStore();
        var my = Scene.My!;
        Tap("MainCanvas/Footer/Button3");
        // Ana's first build is finished before the overlap begins, so it plays no part in the
        // race.
        Assert.True(StepUntil(() => my.IsReady));

        // Ben signs in and My is fetched for him; before his list arrives Ana is back and My is fetched again.
        SignInAs(ben, "ben@example.com");
        // No frame is stepped between the two calls, so the page has no turn to show Ben's list
        // before Ana's fetch is asked for.
        SignInAs(ana, "ana@example.com");

        Assert.True(StepUntil(() => my.IsReady));
        // The overtaken answer comes too.
        StepUntil(() => false, frames: 50);
        Assert.Equal(new[] { "Ana's story" }, my.Items.Select(i => i.Title.Text));
        // Counts the rows in the scene tree as well, because Items could be right while rows of
        // the overtaken build were still on the screen.
        Assert.Single(Ui.Screen.Find("MyCanvas/Body/tbody/Viewport/Content/SpawnPoint")!.Children);
    }

    /// <summary>
    /// Switches the user without the Login form. The token and the user are set before the page,
    /// because announcing My is what starts the fetch for whoever is signed in then.
    /// </summary>
    private static void SignInAs(string token, string email)
    {
        Tandrel.Engine.Storage.SettingsStore.Shared.SetString("token", token);
        global::Platform.Data.Me.User = new JObject { ["email"] = email };
        global::Platform.Data.Broadcast.Page.Payload = new JObject { ["page"] = "My" };
    }

    [Fact]
    public async Task A_row_of_My_plays_the_users_built_game_online_from_the_content_server()
    {
        await SignedIn("ana@example.com");
        // The uuid inside the document differs from that of the app row, so "ana-story" below
        // proves that the built document was handed over.
        var document = JObject.Parse("""{ "app": { "uuid": "ana-story", "name": "Ana", "default_lang": "en" }, "scenes": [ { "uuid": "s1", "name": "One", "type": "default", "seq": 0 } ] }""");
        Host.Database.PutApp("0b5d8c8e-1f0a-4c1e-9d7e-000000000001", Host.Database.FindUserByEmail("ana@example.com")!.Uuid, new JObject { ["uuid"] = "0b5d8c8e-1f0a-4c1e-9d7e-000000000001", ["name"] = "Ana's story" }, document);
        StartStore();
        Tap("MainCanvas/Footer/Button3");
        Assert.True(StepUntil(() => Scene.My!.IsReady));

        // My has no featured game in front, so the user's first game is Item0.
        Tap("MyCanvas/Body/tbody/Viewport/Content/SpawnPoint/Item0");

        Assert.True(StepUntil(() => HandedOver.Count > 0), "nothing was handed over");
        var (options, handed, archive) = Assert.Single(HandedOver);
        Assert.Null(archive);
        Assert.Equal("ana-story", (string?)handed!.SelectToken("app.uuid"));
        // A user's game gets the bare server address, unlike a store game, whose address includes
        // its uuid.
        Assert.Equal(Host.Server.BaseAddress, (string?)options["resourceBaseUrl"]);
    }

    [Fact]
    public async Task A_refused_sign_in_shows_the_services_reason_and_stays_on_Login()
    {
        await Host.SignUpAsync("ana@example.com");
        StartStore();
        Tap("MainCanvas/Footer/Button3");
        Assert.True(StepUntil(() => Showing().SequenceEqual(new[] { "LoginCanvas" })));
        Field("Username").Text = "ana@example.com";
        Field("Password").Text = "not-the-password";

        Tap("LoginCanvas/Button");

        Assert.True(StepUntil(() => Scene.MessageCanvas.ActiveSelf), "the popup never showed");
        Assert.Equal("INVALID_PASSWORD", Scene.Message!.Text);
        // The popup lies over Login, which stays up for another try.
        Assert.Equal(new[] { "LoginCanvas", "PopupMessageCanvas" }, Showing());
    }

    private UiInputField Field(string name) => Ui.Screen.Find("LoginCanvas/" + name)!.GetComponent<UiInputField>()!;

    /// <summary>
    /// Expects Login to be showing or on its way. The password is the one that accounts made by
    /// Host.SignUpAsync have. It waits for My to be ready as well as visible, so that callers can
    /// read the list straight away.
    /// </summary>
    private void SignInThroughLogin(string email)
    {
        Assert.True(StepUntil(() => Showing().SequenceEqual(new[] { "LoginCanvas" })), "showing: " + string.Join(", ", Showing()));
        Field("Username").Text = email;
        Field("Password").Text = "secret-1";
        Tap("LoginCanvas/Button");
        Assert.True(StepUntil(() => Showing().SequenceEqual(new[] { "MyCanvas" }) && Scene.My!.IsReady), "showing: " + string.Join(", ", Showing()));
    }
}
