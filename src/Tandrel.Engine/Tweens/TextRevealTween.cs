using System.Globalization;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Tweens;

/// <summary>
/// Reveals a text character by character: the shown text is the first n text elements of the end
/// text followed by what is left of the start text. Whole text elements are revealed, so a Thai vowel
/// mark or an emoji never shows half. While only a beginning of the end text shows, the text is laid
/// out once, for the end text (see <see cref="UiText.RevealSource"/>).
/// </summary>
public sealed class TextRevealTween : Tween
{
    private readonly UiText _text;
    private readonly string _end;
    private readonly float _duration;
    private readonly int[] _endBoundaries;
    private string _start = "";

    internal TextRevealTween(UiText text, string end, float duration)
    {
        _text = text;
        _end = end ?? "";
        _duration = Math.Max(0, duration);
        _endBoundaries = StringInfo.ParseCombiningCharacters(_end);
        Target = text;
    }

    public override float Duration => _duration;

    public string EndText => _end;

    protected override void OnStartup() => _start = _text.Text ?? "";

    internal override void ApplyCycle(double from, double to, bool includeStart, bool callbacks)
    {
        var t = _duration <= 0 ? 1 : to / _duration;
        var elements = _endBoundaries.Length;
        var shown = (int)Math.Round(Easing.Evaluate(Ease, t) * elements);
        shown = Math.Clamp(shown, 0, elements);
        var cut = shown >= elements ? _end.Length : _endBoundaries[shown];
        // Until the whole end text shows, the old text shows beyond it; at the end only the end text.
        var rest = shown < elements && _start.Length > cut ? _start[cut..] : "";
        // A plain beginning of the end text is cut from the end text's layout rather than laid out anew.
        _text.RevealSource = shown < elements ? _end : null;
        _text.Text = rest.Length == 0 ? _end[..cut] : _end[..cut] + rest;
    }
}
