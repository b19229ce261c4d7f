using Newtonsoft.Json.Linq;
using Platform.Data;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Platform.Containers;

/// <summary>
/// The message popup: a "show" notice under the key "Message" puts the text at "errors[0].message"
/// of its payload into "PopupMessageCanvas/Text" and shows the popup; "hide" hides it. Notices under
/// other keys are not for it. The confirm button posts the "hide" notice.
/// </summary>
public sealed class Message
{
    public const string Key = "Message";
    public const string RootPath = "PopupMessageCanvas";

    private readonly UiText? _text;

    public Message(UiNode canvas)
    {
        rootCanvas = canvas;
        var screen = canvas.Screen;
        _text = screen?.Find(rootPath + "/Text")?.GetComponent<UiText>();
        screen?.Find(rootPath + "/ConfirmButton")?.GetComponent<UiButton>()?.OnClick.AddListener(_ =>
            Broadcast.Popup.Set(key, new JObject { ["action"] = "hide" }));
        Broadcast.Popup.Updated += OnPopup;
    }

    public UiNode rootCanvas { get; }

    /// <summary>Stops listening to the popup channel (the store scene leaves).</summary>
    public void Detach() => Broadcast.Popup.Updated -= OnPopup;

    public string key => Key;

    public string rootPath => RootPath;

    /// <summary>The text the popup shows.</summary>
    public string Text => _text?.Text ?? "";

    private void OnPopup(JObject payload, JObject args)
    {
        if ((string?)args["key"] != key)
            return;
        var action = payload.SelectToken(key + ".action") is JValue { Type: JTokenType.String } value ? (string?)value : null;
        var body = payload.SelectToken(key + ".payload") as JObject ?? new JObject();
        if (action == "show")
        {
            if (_text != null)
                _text.Text = Main.Text(body.SelectToken("errors[0].message"));
            rootCanvas.SetActive(true);
            rootCanvas.SetAsLastSibling();
        }
        else if (action == "hide")
        {
            rootCanvas.SetActive(false);
        }
    }
}
