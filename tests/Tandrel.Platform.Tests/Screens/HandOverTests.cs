/*
 * Calls PlatformScene.Play directly, without buttons or downloads, and checks what reaches the
 * player and when the call refuses. A true result goes with one entry in HandedOver; a refusal
 * returns false, leaves that list as it was and logs the reason. The last test covers the other
 * end of a scene's life, the removal of its listeners.
 */
using Newtonsoft.Json.Linq;
using Platform;
using Platform.Data;
using Platform.Store;
using Tandrel.Platform.Tests.Support;

namespace Tandrel.Platform.Tests.Screens;

/// <summary>The one hand-over point from the store to the player.</summary>
public sealed class HandOverTests : ScreensRig
{
    /// <summary>
    /// Shared by the tests, and compared by reference below to show that the document is passed on
    /// and not copied.
    /// </summary>
    private static readonly JObject Document = JObject.Parse("""{ "app": { "uuid": "g" }, "scenes": [] }""");

    /// <summary>
    /// A missing address and one of the wrong type, here the number 7, both become null instead of
    /// failing the hand-over.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("{}", null)]
    [InlineData("{\"cdnBaseUrl\": 7}", null)]
    [InlineData("{\"cdnBaseUrl\": \"http://cdn.test/store/u/official_app/web\"}", "http://cdn.test/store/u/official_app/web")]
    public void The_player_gets_the_design_size_and_the_content_address_of_the_options(string? options, string? resourceBaseUrl)
    {
        StartStore();

        Assert.True(PlatformScene.Play(options == null ? null : JObject.Parse(options), Document, null));

        var (handed, document, archive) = Assert.Single(HandedOver);
        // The address comes in as cdnBaseUrl and leaves as resourceBaseUrl; the size is 1920 by
        // 1080 in each row.
        Assert.Equal(new JObject { ["width"] = 1920, ["height"] = 1080, ["resourceBaseUrl"] = resourceBaseUrl }, handed);
        Assert.Same(Document, document);
        Assert.Null(archive);
    }

    [Fact]
    public void Once_a_game_is_handed_over_the_store_hands_over_no_other()
    {
        StartStore();
        Assert.True(PlatformScene.Play(null, Document, null));

        // The fourth argument serves as the game's name in the log line checked below.
        Assert.False(PlatformScene.Play(null, Document, null, "second"));

        Assert.Single(HandedOver);
        Assert.Contains(Lines(), l => l.Contains("handed over already; second does not start", StringComparison.Ordinal));
    }

    [Fact]
    public void Nothing_to_play_keeps_the_store()
    {
        StartStore();

        // Options alone are not enough: without an archive or a document the call must refuse.
        Assert.False(PlatformScene.Play(new JObject { ["cdnBaseUrl"] = "http://cdn.test" }, null, null, "some-game"));

        Assert.Empty(HandedOver);
        Assert.False(Scene.HandedOver);
        Assert.Contains(Lines(), l => l.Contains("some-game has neither an archive nor a document", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_scene_that_leaves_takes_its_screens_listeners_and_no_others()
    {
        StartStore();
        var pages = new List<string>();
        var popups = new List<string>();
        // These two listeners are the test's own and must outlive the scene.
        Broadcast.Page.Updated += payload => pages.Add((string)payload["page"]!);
        Broadcast.Popup.Updated += (_, args) => popups.Add((string)args["key"]!);

        Scene.Dispose();
        Broadcast.Page.Payload = new JObject { ["page"] = "Category" };
        Broadcast.Popup.Set("Message", new JObject { ["action"] = "show" });

        Assert.Equal(new[] { "Category" }, pages);
        Assert.Equal(new[] { "Message" }, popups);
        // The single listener left on each side is the one added above, so the scene has removed
        // its own.
        Assert.Equal(1, StoreState.Current.Page.Listeners.Count);
        Assert.Equal(1, StoreState.Current.PopupUpdated.Count);
    }
}
