/*
 * Sends notices through Broadcast.Popup and reads the popup's canvas and text. A notice has a key,
 * an action and a payload, and the tests vary one of these at a time. Where a change must not
 * happen, or old text must vanish, an earlier message is shown first so the difference can be
 * seen.
 */
using Newtonsoft.Json.Linq;
using Platform.Data;
using Tandrel.Platform.Tests.Support;

namespace Tandrel.Platform.Tests.Screens;

/// <summary>The message popup: what it shows, what hides it, and the notices that are not for it.</summary>
public sealed class MessagePopupTests : ScreensRig
{
    private static JObject Show(JToken? payload) => new() { ["action"] = "show", ["payload"] = payload };

    /// <summary>
    /// Has the shape of a service failure; the popup takes its text from the first entry of errors.
    /// </summary>
    private static JObject Failure(string message) => new() { ["code"] = 500, ["errors"] = new JArray(new JObject { ["message"] = message }) };

    [Fact]
    public void A_notice_shows_its_first_error_over_the_page_and_confirm_hides_it()
    {
        StartStore();

        Broadcast.Popup.Set("Message", Show(Failure("The store is closed")));

        Assert.Equal(new[] { "MainCanvas", "PopupMessageCanvas" }, Showing());
        Assert.Equal("The store is closed", Scene.Message!.Text);

        Tap("PopupMessageCanvas/ConfirmButton");

        Assert.Equal(new[] { "MainCanvas" }, Showing());
        // Confirm also leaves a hide notice in the broadcast state, so that state agrees with the
        // screen.
        Assert.Equal("hide", (string?)Broadcast.Popup.Payload.SelectToken("Message.action"));
    }

    /// <summary>
    /// Each second notice carries a different text, so a notice that wrongly got through would
    /// show. Even hide leaves the first text in place.
    /// </summary>
    [Theory]
    [InlineData("Other", "show", true)]
    [InlineData("Message", "wave", true)]
    [InlineData("Message", "hide", false)]
    public void Only_show_and_hide_under_the_key_Message_change_the_popup(string key, string action, bool stillShowing)
    {
        StartStore();
        Broadcast.Popup.Set("Message", Show(Failure("first")));

        Broadcast.Popup.Set(key, new JObject { ["action"] = action, ["payload"] = Failure("second") });

        Assert.Equal(stillShowing, Scene.MessageCanvas.ActiveSelf);
        Assert.Equal("first", Scene.Message!.Text);
    }

    /// <summary>
    /// The payload may be missing at any depth, from no payload to a null message.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{}")]
    [InlineData("{\"errors\": []}")]
    [InlineData("{\"errors\": [{\"message\": null}]}")]
    public void A_notice_without_a_message_shows_an_empty_text(string? payload)
    {
        StartStore();
        // Without this earlier text an empty result would not prove that the old message was
        // cleared.
        Broadcast.Popup.Set("Message", Show(Failure("earlier")));

        Broadcast.Popup.Set("Message", Show(payload == null ? null : JToken.Parse(payload)));

        Assert.True(Scene.MessageCanvas.ActiveSelf);
        Assert.Equal("", Scene.Message!.Text);
    }
}
