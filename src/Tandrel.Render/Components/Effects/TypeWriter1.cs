using System.Globalization;
using Render.Components.Elements;
using Tandrel.Engine.Tweens;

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
        if (element is ITextElement text && text.GetText() is { } widget)
            widget.Text = "";
    }

    public override Tween? Start(GeGameObject element, Action<Tween> cb)
    {
        var complete = BeginRun();
        if (element is not ITextElement text || text.GetText() is not { } widget)
        {
            complete(false);
            return null;
        }
        var end = text.GetPrevText() ?? "";
        widget.Text = "";
        // Wrapped in a sequence that targets the element's node, so the effect dies with the element
        // and still ends when a newer reveal takes the widget over.
        var reveal = widget.RevealText(end, RevealSeconds(end)).SetEase(Ease.Linear);
        var sequence = Tweening.Sequence().SetTarget(element.GetGameObject());
        sequence.Append(reveal);
        sequence.WhenCompleted(() => complete(!reveal.IsActive));
        sequence.WhenKilled(() => complete(false));
        cb(sequence);
        return null;
    }

    /// <summary>How long the reveal of the text takes.</summary>
    protected virtual float RevealSeconds(string end) => delay * new StringInfo(end).LengthInTextElements;
}
