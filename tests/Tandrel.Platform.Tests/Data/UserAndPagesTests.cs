/*
 * Follows the signed-in user, the stored token and the page and popup channels through sign-in,
 * sign-out and page changes. Me keeps the user and raises Updated, the token lives in the shared
 * SettingsStore, and Broadcast.Page asks Me for the user before it shows a page that needs one.
 * Tests use the development service by default. UseFake switches to a recording service, which
 * lets a test prove that no request was sent. Each page shown is collected in _pages, in order.
 */
using Newtonsoft.Json.Linq;
using Platform.Data;
using Platform.Store;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Storage;
using Tandrel.Platform.Tests.Support;
using Index = Platform.Store.Index;

namespace Tandrel.Platform.Tests.Data;

/// <summary>The signed-in user and the page channel, against the development service or a scripted one.</summary>
public sealed class UserAndPagesTests : StoreRig
{
    private readonly FakeService _fake = new();

    public override async Task DisposeAsync()
    {
        _fake.Dispose();
        await base.DisposeAsync();
    }

    private static string Token => SettingsStore.Shared.GetString("token");

    /// <summary>Points the store at the scripted service, which records every request.</summary>
    private void UseFake() => Main.config = Main.AddressesUnder(_fake.Url[..^"/graphql".Length]);

    private readonly List<string> _pages = new();

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        // Subscribes after the base set-up, because Index.Init drops listeners and a later call to
        // it would end the recording.
        Broadcast.Page.Updated += payload => _pages.Add((string?)payload["page"] ?? "?");
    }

    [Fact]
    public async Task Signing_in_keeps_the_token_and_the_user_and_shows_My()
    {
        await Host.SignUpAsync("ana@example.com");
        var heard = new List<JObject?>();
        Me.Updated += heard.Add;

        // The password must be the one that SignUpAsync registers. This single call stores the
        // token, sets Me.User and moves the page to My.
        var user = await Me.SignIn("ana@example.com", "secret-1");

        Assert.Equal("ana@example.com", (string?)user!["email"]);
        Assert.Equal((string?)user["token"], Token);
        Assert.False(string.IsNullOrEmpty(Token));
        Assert.Same(user, Me.User);
        Assert.Equal(new[] { "My" }, _pages);
        Assert.Equal(new JObject { ["page"] = "My" }, Broadcast.Page.Payload);
        // Set by the sign-in, then raised again by the page change's user check.
        Assert.Equal(2, heard.Count);
        Assert.All(heard, u => Assert.Same(user, u));
    }

    [Fact]
    public async Task A_refused_sign_in_shows_the_message_and_keeps_the_previous_state()
    {
        await Host.SignUpAsync("ana@example.com");
        // A token from before shows that a refused sign-in leaves it alone, unlike a refused me
        // query, which clears it.
        SettingsStore.Shared.SetString("token", "earlier");

        Assert.Null(await Me.SignIn("ana@example.com", "wrong-pass"));

        Assert.Equal("INVALID_PASSWORD", LastMessage);
        Assert.Equal("earlier", Token);
        Assert.Null(Me.User);
        Assert.Empty(_pages);
    }

    [Fact]
    public async Task Signing_out_forgets_the_user_and_the_token_and_shows_Main()
    {
        await SignedIn("ana@example.com");
        // Loads the user first, so that signing out has one to forget.
        await Me.GetMe();

        await Me.SignOut();

        Assert.Null(Me.User);
        Assert.Equal("", Token);
        Assert.Equal(new[] { "Main" }, _pages);
    }

    [Fact]
    public async Task GetMe_asks_the_service_once_and_then_answers_from_the_kept_user()
    {
        await SignedIn("ana@example.com");
        var heard = new List<JObject?>();
        Me.Updated += heard.Add;

        var first = await Me.GetMe();
        // From here a request would land in the fake service's record. The second call must return
        // the same object without one.
        UseFake();
        var second = await Me.GetMe();

        Assert.Equal(new JObject { ["email"] = "ana@example.com" }, first);
        Assert.Same(first, second);
        Assert.Empty(_fake.Requests);
        // Updated is raised for the kept answer as well, so a listener hears each call and not
        // just each change.
        Assert.Equal(2, heard.Count);
    }

    [Fact]
    public async Task A_refused_me_query_clears_the_token()
    {
        // The service does not know this token, so the query is refused. Clearing it keeps the
        // next GetMe from sending it again.
        SettingsStore.Shared.SetString("token", "no-such-token");

        Assert.Null(await Me.GetMe());

        Assert.Equal("", Token);
        Assert.Null(Me.User);
        Assert.NotNull(LastMessage);
    }

    [Fact]
    public async Task Without_a_token_GetMe_sends_nothing()
    {
        UseFake();

        Assert.Null(await Me.GetMe());
        Assert.Empty(_fake.Requests);
    }

    /// <summary>
    /// The two pages that belong to a user turn into Login, and the others pass through unchanged.
    /// The missing token alone decides this, so the service is not asked.
    /// </summary>
    [Theory]
    [InlineData("My", "Login")]
    [InlineData("PersonalCenter", "Login")]
    [InlineData("Category", "Category")]
    [InlineData("Main", "Main")]
    public async Task Without_a_token_the_users_pages_show_Login(string asked, string shown)
    {
        UseFake();

        await Broadcast.Page.SetPage(asked);

        Assert.Equal(new[] { shown }, _pages);
        Assert.Empty(_fake.Requests);
    }

    [Fact]
    public async Task Pages_that_need_no_user_never_ask_for_one()
    {
        // With a token present a user query would be possible, so the empty record shows that
        // these pages do not ask for one.
        SettingsStore.Shared.SetString("token", "tok");
        UseFake();

        await Broadcast.Page.SetPage("Category");
        await Broadcast.Page.SetPage("Main");

        Assert.Equal(new[] { "Category", "Main" }, _pages);
        Assert.Empty(_fake.Requests);
    }

    [Fact]
    public async Task A_page_asked_for_while_a_users_page_waits_for_the_user_is_the_one_that_stays()
    {
        await SignedIn("ana@example.com");

        // Deliberately not awaited: the call has to be still waiting for the user when the next
        // page is asked for. When it goes on, it must see the newer page and give way, though the
        // user it loaded is kept.
        var mine = Broadcast.Page.SetPage("My");
        await Broadcast.Page.SetPage("Category");
        await mine;

        Assert.Equal(new[] { "Category" }, _pages);
        Assert.Equal("Category", (string?)Broadcast.Page.Payload["page"]);
        Assert.NotNull(Me.User);
    }

    [Fact]
    public async Task A_signed_in_user_reaches_their_pages()
    {
        await SignedIn("ana@example.com");

        await Broadcast.Page.SetPage("PersonalCenter");

        Assert.Equal(new[] { "PersonalCenter" }, _pages);
    }

    [Fact]
    public void The_page_channel_starts_with_an_empty_message()
    {
        Assert.True(JToken.DeepEquals(new JObject { ["msg"] = "" }, Broadcast.Page.Payload));
    }

    [Fact]
    public void Popup_notices_are_kept_per_key_and_heard_in_order_with_their_key()
    {
        var heard = new List<string>();
        Broadcast.Popup.Updated += (_, args) => heard.Add("first " + args["key"]);
        // Throws on each notice to show that the listener after it is still called and that the
        // failure goes to the log.
        Broadcast.Popup.Updated += (_, _) => throw new InvalidOperationException("a broken screen");
        Broadcast.Popup.Updated += (payload, args) => heard.Add("last " + args["key"] + " " + payload[(string)args["key"]!]!["action"]);

        Broadcast.Popup.Set("Message", new JObject { ["action"] = "show" });
        Broadcast.Popup.Set("Other", new JObject { ["action"] = "show" });
        Broadcast.Popup.Set("Message", new JObject { ["action"] = "hide" });

        // Three notices reach the two working listeners, which makes six entries. The first
        // listener hears each notice before the last one does.
        Assert.Equal(new[] { "first Message", "last Message show", "first Other", "last Other show", "first Message", "last Message hide" }, heard);
        Assert.Equal("Message", Broadcast.Popup.currentKey);
        // Setting Message again replaces its value in place, so the keys stay in the order they
        // were first set, while currentKey names the latest notice.
        Assert.Equal(new[] { "Message", "Other" }, Broadcast.Popup.Payload.Properties().Select(p => p.Name));
        Assert.Equal("hide", (string?)Broadcast.Popup.Payload["Message"]!["action"]);
        Assert.Contains(Lines(), l => l.StartsWith("Error A store listener failed", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Starting_the_store_again_drops_the_listeners_but_keeps_the_user()
    {
        await SignedIn("ana@example.com");
        await Me.GetMe();
        var heard = 0;
        Me.Updated += _ => heard++;
        Broadcast.Popup.Updated += (_, _) => heard++;
        Broadcast.Page.Updated += _ => heard++;

        Index.Init();
        // GetMe raises Updated even when it answers from the kept user. With the popup and the
        // page below, all three channels are triggered, so a count of 0 means the listeners are
        // gone.
        await Me.GetMe();
        Broadcast.Popup.Set("Message", new JObject());
        await Broadcast.Page.SetPage("Main");

        Assert.Equal(0, heard);
        Assert.NotNull(Me.User);
    }
}
