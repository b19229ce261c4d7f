using System.Numerics;

namespace Tandrel.Engine.Input;

/// <summary>
/// The input of one frame: what is held, what went down or up during the frame, the text typed, and
/// the raw events in their order (the event system replays them so a press and release inside one
/// frame still make a click). Positions are screen pixels, origin top-left, y down.
/// </summary>
public sealed class InputSnapshot
{
    internal readonly HashSet<Key> Held = new();
    internal readonly HashSet<Key> Pressed = new();
    internal readonly HashSet<Key> Released = new();
    internal readonly bool[] ButtonsHeld = new bool[3];
    internal readonly bool[] ButtonsPressed = new bool[3];
    internal readonly bool[] ButtonsReleased = new bool[3];
    internal readonly List<InputEvent> EventList = new();
    internal readonly List<TouchPoint> TouchList = new();

    public long Frame { get; internal set; }

    public Vector2 PointerPosition { get; internal set; }

    /// <summary>The pointer position with y up from the bottom edge (how the player reads the mouse).</summary>
    public Vector2 PointerPositionYUp(int screenHeight) => new(PointerPosition.X, screenHeight - PointerPosition.Y);

    public Vector2 ScrollDelta { get; internal set; }

    public string TypedText { get; internal set; } = "";

    public IReadOnlyList<InputEvent> Events => EventList;

    public IReadOnlyList<TouchPoint> Touches => TouchList;

    public bool IsKeyHeld(Key key) => Held.Contains(key);

    public bool WasKeyPressed(Key key) => Pressed.Contains(key);

    public bool WasKeyReleased(Key key) => Released.Contains(key);

    public bool IsButtonHeld(PointerButton button = PointerButton.Left) => ButtonsHeld[(int)button];

    public bool WasButtonPressed(PointerButton button = PointerButton.Left) => ButtonsPressed[(int)button];

    public bool WasButtonReleased(PointerButton button = PointerButton.Left) => ButtonsReleased[(int)button];

    public bool IsControlHeld => Held.Contains(Key.LeftControl) || Held.Contains(Key.RightControl);

    public bool IsShiftHeld => Held.Contains(Key.LeftShift) || Held.Contains(Key.RightShift);

    public bool AnyKeyPressed => Pressed.Count > 0;
}
