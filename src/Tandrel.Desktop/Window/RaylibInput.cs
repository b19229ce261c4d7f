using System.Numerics;
using Raylib_cs;
using Tandrel.Engine.Input;

namespace Tandrel.Desktop.Window;

/// <summary>
/// Gathers the window's input between frames without losing a transition, and hands it to the
/// engine's <see cref="InputSystem"/> in the order it happened. Mouse buttons and keys come from
/// <see cref="RaylibGlfwHooks"/> where they can be installed; otherwise from comparing states after
/// each poll, which the window does many times a frame (keys are exact even then, through the
/// library's queue of presses). Call <see cref="Collect"/> after every poll of window events.
/// </summary>
internal sealed class RaylibInput : IDisposable
{
    private static readonly (MouseButton Raylib, PointerButton Engine)[] Buttons =
    {
        (MouseButton.Left, PointerButton.Left), (MouseButton.Right, PointerButton.Right), (MouseButton.Middle, PointerButton.Middle),
    };

    private readonly List<InputEvent> _pending = new();
    private readonly bool[] _buttonsDown = new bool[Buttons.Length];
    private readonly HashSet<KeyboardKey> _keysDown = new();
    private readonly Dictionary<KeyboardKey, int> _presses = new();
    private Vector2 _lastPosted = new(float.NaN);
    private Vector2 _wheel;
    private bool _altHeld;

    private RaylibInput(bool exact) => Exact = exact;

    /// <summary>Whether every transition is heard as it happens (the hooks are in place).</summary>
    public bool Exact { get; }

    /// <summary>Starts gathering the input of the open window.</summary>
    public static RaylibInput Attach()
    {
        RaylibInput? input = null;
        var exact = RaylibGlfwHooks.Install((button, action) => input?.OnButton(button, action), (key, action) => input?.OnKey(key, action));
        input = new RaylibInput(exact);
        // Read on the main thread, where the input fields paste.
        Tandrel.Engine.Input.Clipboard.Reader = Raylib.GetClipboardText_;
        return input;
    }

    /// <summary>Takes what the last poll brought: typed text, the wheel, and (without hooks) button and key changes.</summary>
    public void Collect()
    {
        if (!Exact)
        {
            CollectButtons();
            CollectKeys();
        }
        _wheel += Raylib.GetMouseWheelMoveV();
        CollectTyped();
    }

    /// <summary>
    /// Moves the library's queue of typed characters into the pending events. The hooks call it before
    /// each button or key they hear, so text typed before a Backspace or a click stays before it even
    /// when one poll brings them all (a busy machine polls seldom).
    /// </summary>
    private void CollectTyped()
    {
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            if (codepoint is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
                _pending.Add(InputEvent.Typed(char.ConvertFromUtf32(codepoint)));
        }
    }

    /// <summary>
    /// Posts everything gathered since the last frame, in order, to <paramref name="input"/>; a pointer
    /// that moved comes first as a move, as does the place of each button change. Returns whether F11 or
    /// Alt+Enter (the full-screen switch) was pressed among them.
    /// </summary>
    public bool Drain(InputSystem input)
    {
        var toggle = false;
        foreach (var e in _pending)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerDown or InputEventKind.PointerUp:
                    MoveTo(input, e.Position);
                    break;
                case InputEventKind.KeyDown when e.Key is Key.LeftAlt or Key.RightAlt:
                    _altHeld = true;
                    break;
                case InputEventKind.KeyUp when e.Key is Key.LeftAlt or Key.RightAlt:
                    _altHeld = false;
                    break;
                case InputEventKind.KeyDown when e.Key == Key.F11 || (e.Key == Key.Enter && _altHeld):
                    toggle = true;
                    break;
            }
            input.Post(e);
        }
        _pending.Clear();
        var mouse = Raylib.GetMousePosition();
        MoveTo(input, mouse);
        if (_wheel != Vector2.Zero)
            input.Post(InputEvent.Wheel(mouse, _wheel));
        _wheel = Vector2.Zero;
        return toggle;
    }

    private void MoveTo(InputSystem input, Vector2 position)
    {
        if (position == _lastPosted)
            return;
        input.Post(InputEvent.Move(position));
        _lastPosted = position;
    }

    private void OnButton(int button, int action)
    {
        if (button < 0 || button >= Buttons.Length || action is not (0 or 1))
            return;
        CollectTyped();
        var position = Raylib.GetMousePosition();
        _pending.Add(action == 1 ? InputEvent.Down(position, Buttons[button].Engine) : InputEvent.Up(position, Buttons[button].Engine));
    }

    private void OnKey(int code, int action)
    {
        if (action is not (0 or 1) || !RaylibKeys.TryGet((KeyboardKey)code, out var key))
            return;
        CollectTyped();
        _pending.Add(action == 1 ? InputEvent.KeyPress(key) : InputEvent.KeyRelease(key));
    }

    private void CollectButtons()
    {
        var position = Raylib.GetMousePosition();
        for (var i = 0; i < Buttons.Length; i++)
        {
            var down = Raylib.IsMouseButtonDown(Buttons[i].Raylib);
            if (down == _buttonsDown[i])
                continue;
            _buttonsDown[i] = down;
            _pending.Add(down ? InputEvent.Down(position, Buttons[i].Engine) : InputEvent.Up(position, Buttons[i].Engine));
        }
    }

    /// <summary>The library queues every key press of a poll, so taps inside one poll are rebuilt from the count of presses and the state before and after.</summary>
    private void CollectKeys()
    {
        _presses.Clear();
        KeyboardKey pressed;
        while ((pressed = (KeyboardKey)Raylib.GetKeyPressed()) != KeyboardKey.Null)
            _presses[pressed] = _presses.GetValueOrDefault(pressed) + 1;
        foreach (var (raylibKey, key) in RaylibKeys.Map)
        {
            var was = _keysDown.Contains(raylibKey);
            var now = Raylib.IsKeyDown(raylibKey);
            foreach (var down in Transitions(was, now, _presses.GetValueOrDefault(raylibKey)))
                _pending.Add(down ? InputEvent.KeyPress(key) : InputEvent.KeyRelease(key));
            if (now)
                _keysDown.Add(raylibKey);
            else
                _keysDown.Remove(raylibKey);
        }
    }

    /// <summary>
    /// The presses (true) and releases (false) of one key within one poll, in order, from whether it was
    /// down before, is down after, and how many presses the poll saw.
    /// </summary>
    internal static IEnumerable<bool> Transitions(bool wasDown, bool isDown, int presses)
    {
        if (presses == 0)
        {
            if (wasDown != isDown)
                yield return isDown;
            yield break;
        }
        if (wasDown)
            yield return false;
        for (var i = 1; i <= presses; i++)
        {
            yield return true;
            if (i < presses || !isDown)
                yield return false;
        }
    }

    public void Dispose()
    {
        Tandrel.Engine.Input.Clipboard.Reader = null;
        RaylibGlfwHooks.Uninstall();
    }
}
