using System.Globalization;
using Render.Components.Elements;
using Render.Structs.Game;
using Tandrel.Engine.Tweens;
using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Effects;

/// <summary>
/// Reveals a text element's text character by character (whole graphemes), taking the record's
/// "delay" for each character. The widget is emptied when the element is prepared, so the text does
/// not flash before the reveal. Elements without a text widget complete at once.
/// </summary>
public class TypeWriter1 : GeEffect
{
    public override string GetGeType() => "typewriter1";

    public override void Prepare(GeGameObject element)
    {
        if (WidgetOf(element) is { } widget)
            widget.Text = "";
    }

    public override Tween? Start(GeGameObject element, Action<Tween> cb)
    {
        var complete = BeginRun();
        if (WidgetOf(element) is not { } widget)
        {
            complete(false);
            return null;
        }
        var end = (element is ITextElement text ? text.GetPrevText() : element.ShownText) ?? "";
        var settings = App.App.playerSettings;
        if (settings.InstantText)
        {
            // The player reads texts whole: they show in this frame and the effect is done.
            widget.Text = end;
            complete(false);
            return null;
        }
        widget.Text = "";
        // Wrapped in a sequence that targets the element's node, so the effect dies with the element
        // and still ends when a newer reveal takes the widget over.
        var reveal = widget.RevealText(end, settings.ScaleReveal(RevealSeconds(end))).SetEase(Ease.Linear);
        var sequence = Tweening.Sequence().SetTarget(element.GetGameObject());
        sequence.Append(reveal);
        sequence.WhenCompleted(() => complete(!reveal.IsActive));
        sequence.WhenKilled(() => complete(false));
        cb(sequence);
        return null;
    }

    /// <summary>
    /// The text widget of a text element: the one it names, or for a text kind that does not say,
    /// the first text widget on its node.
    /// </summary>
    private static UiText? WidgetOf(GeGameObject element)
    {
        if (element is ITextElement text)
            return text.GetText();
        if (element.GetGeType() != ElementType.Text)
            return null;
        return element.GetGameObject()?.GetComponentsInChildren<UiText>().FirstOrDefault();
    }

    /// <summary>How long the reveal of the text takes.</summary>
    protected virtual float RevealSeconds(string end) => delay * new StringInfo(end).LengthInTextElements;
}
