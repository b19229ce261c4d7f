using Newtonsoft.Json.Linq;
using Render.Components.Effects;
using Render.Components.Elements;
using Render.Kinds;
using Render.Scenes;
using Render.Structs.Game;
using Render.Views.ViewObjects;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Render.Tests.Support;

/// <summary>
/// A text element kind for runtime tests: a pooled view with a text widget that shows the record's
/// text, given to the widget only when it changed, as text elements do.
/// </summary>
public sealed class TextProbeElement(GeScene scene, Element config) : GeGameObject<TextProbeElement.TextProbeView>(scene, config, Type), ITextElement
{
    public const string Type = "textProbe";

    private string _prevText = "";

    public static void Register(GameKinds kinds) => kinds.Elements.Register(Type, (scene, record) => new TextProbeElement(scene, record));

    public UiText? GetText() => View?.Text;

    public string GetPrevText() => _prevText;

    public override string? ShownText => GetText()?.Text;

    public override void Render(Dictionary<string, JToken>? propsT, bool forTranslate, bool stopAllAnimations)
    {
        var text = _config.text ?? "";
        if (text != _prevText && GetText() is { } widget)
        {
            _prevText = text;
            widget.Text = text;
        }
        base.Render(propsT, forTranslate, stopAllAnimations);
    }

    public sealed class TextProbeView : ViewObject
    {
        public UiText Text => Node.GetOrAddComponent<UiText>();

        public override void ResetView()
        {
            base.ResetView();
            Text.Text = "";
        }
    }
}
