using System.Numerics;

namespace Tandrel.Engine.Input;

/// <summary>
/// One raw input happening, as a backend or a script reports it. Positions are screen pixels from the
/// top-left corner, y down. A touch acts as the pointer with the left button.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Position = default,
    PointerButton Button = PointerButton.Left,
    Key Key = Key.None,
    string? Text = null,
    Vector2 ScrollDelta = default,
    int TouchId = 0)
{
    public static InputEvent Move(Vector2 position) => new(InputEventKind.PointerMove, position);

    public static InputEvent Down(Vector2 position, PointerButton button = PointerButton.Left) => new(InputEventKind.PointerDown, position, button);

    public static InputEvent Up(Vector2 position, PointerButton button = PointerButton.Left) => new(InputEventKind.PointerUp, position, button);

    public static InputEvent Wheel(Vector2 position, Vector2 delta) => new(InputEventKind.Scroll, position, ScrollDelta: delta);

    public static InputEvent KeyPress(Key key) => new(InputEventKind.KeyDown, Key: key);

    public static InputEvent KeyRelease(Key key) => new(InputEventKind.KeyUp, Key: key);

    public static InputEvent Typed(string text) => new(InputEventKind.Text, Text: text);

    public bool IsPointer => Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp
        or InputEventKind.Scroll or InputEventKind.TouchBegin or InputEventKind.TouchMove or InputEventKind.TouchEnd;
}
