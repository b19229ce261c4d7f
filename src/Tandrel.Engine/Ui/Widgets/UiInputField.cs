using System.Globalization;
using Tandrel.Engine.Events;
using Tandrel.Engine.Input;
using Tandrel.Engine.Loop;

namespace Tandrel.Engine.Ui.Widgets;

/// <summary>
/// A one-line text entry. Selecting it focuses it; while focused, typed text is inserted at the caret,
/// Backspace and Delete remove, Left, Right, Home and End move the caret, Enter or Escape end the edit.
/// Held, Backspace, Delete, Left and Right repeat after <see cref="RepeatDelay"/>; Ctrl+V pastes the
/// clipboard's first line; Enter also raises <see cref="OnSubmit"/> and Tab <see cref="OnTab"/>.
/// The text widget shows the text (masked for passwords); the placeholder shows while the text is empty.
/// </summary>
public sealed class UiInputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler
{
    public const double RepeatDelay = 0.5;
    public const double RepeatInterval = 0.05;
    private static readonly Key[] RepeatingKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right };

    private string _text = "";
    private int _caret;
    private Key? _repeatKey;
    private double _repeatAt;

    public UiText? TextComponent { get; set; }

    public UiGraphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    public char AsteriskChar { get; set; } = '*';

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            UpdateDisplay();
        }
    }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Enter was pressed in the field (after the edit ended).</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>Tab was pressed in the field; a form moves the selection on.</summary>
    public UiEvent<SelectionEventData> OnTab { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            var next = Limit(value ?? "");
            if (next == _text)
            {
                UpdateDisplay();
                return;
            }
            _text = next;
            _caret = Math.Min(_caret, _text.Length);
            UpdateDisplay();
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>What the text widget shows: the text, or one mask character per text element for a password.</summary>
    public string DisplayText => ContentType == InputContentType.Password
        ? new string(AsteriskChar, new StringInfo(_text).LengthInTextElements)
        : _text;

    public void ActivateInputField()
    {
        if (!IsInteractable)
            return;
        IsFocused = true;
        _caret = _text.Length;
        UpdateDisplay();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        UpdateDisplay();
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(SelectionEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(SelectionEventData eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        eventData.Used = true;
        if (!IsFocused)
            ActivateInputField();
    }

    public void OnUpdateSelected(SelectionEventData eventData)
    {
        if (!IsFocused)
            return;
        var input = eventData.Input;
        eventData.Used = true;
        var text = _text;
        var caret = _caret;
        // A busy frame can bring several keys and letters at once: they act in the order they came,
        // so "x" then Backspace takes the x back, and two Backspaces remove two characters.
        foreach (var e in input.Events)
        {
            if (e.Kind == InputEventKind.Text)
            {
                Insert(ref text, ref caret, e.Text ?? "");
                continue;
            }
            if (e.Kind != InputEventKind.KeyDown)
                continue;
            switch (e.Key)
            {
                case Key.Enter or Key.Escape:
                    Apply(text, caret);
                    DeactivateInputField();
                    if (e.Key == Key.Enter)
                        OnSubmit.Invoke(_text);
                    return;
                case Key.Tab:
                    Apply(text, caret);
                    OnTab.Invoke(eventData);
                    return;
                case Key.Home:
                    caret = 0;
                    break;
                case Key.End:
                    caret = text.Length;
                    break;
                case Key.V when input.IsControlHeld:
                    Insert(ref text, ref caret, FirstLine(Clipboard.GetText()));
                    break;
                case var key when Array.IndexOf(RepeatingKeys, key) >= 0:
                    Edit(key, ref text, ref caret);
                    break;
            }
        }
        if (Repeated(input) is { } repeated)
            Edit(repeated, ref text, ref caret);
        Apply(text, caret);
    }

    /// <summary>What one press of Backspace, Delete, Left or Right does.</summary>
    private static void Edit(Key key, ref string text, ref int caret)
    {
        if (key == Key.Backspace && caret > 0)
        {
            var remove = caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
            text = text.Remove(caret - remove, remove);
            caret -= remove;
        }
        if (key == Key.Delete && caret < text.Length)
            text = text.Remove(caret, char.IsHighSurrogate(text[caret]) && caret + 1 < text.Length ? 2 : 1);
        if (key == Key.Left)
            caret = Math.Max(0, caret - 1);
        if (key == Key.Right)
            caret = Math.Min(text.Length, caret + 1);
    }

    private void Insert(ref string text, ref int caret, string typed)
    {
        foreach (var c in typed)
        {
            if (c == '\n' || c == '\r' || c == '\t' || char.IsControl(c))
                continue;
            if (CharacterLimit > 0 && text.Length >= CharacterLimit)
                break;
            text = text.Insert(caret, c.ToString());
            caret++;
        }
    }

    private void Apply(string text, int caret)
    {
        _caret = caret;
        if (text != _text)
        {
            _text = text;
            UpdateDisplay();
            OnValueChanged.Invoke(_text);
        }
        else
        {
            UpdateDisplay();
        }
    }

    /// <summary>
    /// The key held long enough to repeat this frame, if any. A repeating key pressed this frame has
    /// acted already and starts the wait before its repeats.
    /// </summary>
    private Key? Repeated(InputSnapshot input)
    {
        var now = MainLoop.CurrentOrNull?.Clock.UnscaledTime ?? input.Frame / 30.0;
        Key? pressed = null;
        foreach (var e in input.Events)
        {
            if (e.Kind == InputEventKind.KeyDown && Array.IndexOf(RepeatingKeys, e.Key) >= 0)
                pressed = e.Key;
        }
        if (pressed != null)
        {
            _repeatKey = pressed;
            _repeatAt = now + RepeatDelay;
            return null;
        }
        if (_repeatKey is not { } held || !input.IsKeyHeld(held))
        {
            _repeatKey = null;
            return null;
        }
        if (now + 1e-9 < _repeatAt)
            return null;
        _repeatAt = Math.Max(_repeatAt + RepeatInterval, now);
        return held;
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(new[] { '\r', '\n' });
        return end < 0 ? text : text[..end];
    }

    private string Limit(string value) => CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;

    private void UpdateDisplay()
    {
        if (TextComponent != null)
        {
            TextComponent.Text = DisplayText;
            TextComponent.CaretIndex = IsFocused ? DisplayCaret() : -1;
        }
        if (Placeholder != null)
            Placeholder.Enabled = _text.Length == 0;
    }

    private int DisplayCaret() => ContentType == InputContentType.Password
        ? new StringInfo(_text[.._caret]).LengthInTextElements
        : _caret;
}
