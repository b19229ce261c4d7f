using System.Numerics;
using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Input;

/// <summary>
/// Input written down in advance (tests, the --input script): each step is due at a time on the frame
/// clock in milliseconds and is given in design pixels (origin top-left, y down). Due steps are
/// converted to screen pixels and posted to the <see cref="InputSystem"/> at the start of the frame,
/// exactly as the window posts what the user does.
/// </summary>
public sealed class ScriptedInput
{
    private readonly InputSystem _input;
    private readonly UiScreen _screen;
    private readonly List<(double At, long Order, InputEvent Event, bool Design)> _steps = new();
    private long _order;

    public ScriptedInput(InputSystem input, UiScreen screen)
    {
        _input = input;
        _screen = screen;
    }

    public int PendingCount => _steps.Count;

    /// <summary>Time of the last step, so a runner knows when the script is over.</summary>
    public double LastStepAt => _steps.Count == 0 ? 0 : _steps.Max(s => s.At);

    /// <summary>Adds a raw step; pointer positions in it are design pixels.</summary>
    public ScriptedInput At(double milliseconds, InputEvent input)
    {
        _steps.Add((milliseconds, _order++, input, true));
        return this;
    }

    public ScriptedInput Move(double ms, float x, float y) => At(ms, InputEvent.Move(new Vector2(x, y)));

    public ScriptedInput Press(double ms, float x, float y, PointerButton button = PointerButton.Left) =>
        At(ms, InputEvent.Move(new Vector2(x, y))).At(ms, InputEvent.Down(new Vector2(x, y), button));

    public ScriptedInput Release(double ms, float x, float y, PointerButton button = PointerButton.Left) =>
        At(ms, InputEvent.Move(new Vector2(x, y))).At(ms, InputEvent.Up(new Vector2(x, y), button));

    /// <summary>A press and a release; with no hold both land in the same frame, which still makes a click.</summary>
    public ScriptedInput Click(double ms, float x, float y, double holdMs = 0) => Press(ms, x, y).Release(ms + holdMs, x, y);

    /// <summary>Press at the start, moves in even steps (one per frame at 30 fps unless given), release at the end.</summary>
    public ScriptedInput Drag(double ms, float fromX, float fromY, float toX, float toY, double durationMs, int steps = 0)
    {
        if (steps <= 0)
            steps = Math.Max(2, (int)Math.Ceiling(durationMs / (1000.0 / 30)));
        Press(ms, fromX, fromY);
        for (var i = 1; i <= steps; i++)
        {
            var t = (float)i / steps;
            Move(ms + durationMs * t, fromX + (toX - fromX) * t, fromY + (toY - fromY) * t);
        }
        return Release(ms + durationMs, toX, toY);
    }

    public ScriptedInput KeyDown(double ms, Key key) => At(ms, InputEvent.KeyPress(key));

    public ScriptedInput KeyUp(double ms, Key key) => At(ms, InputEvent.KeyRelease(key));

    public ScriptedInput Type(double ms, string text) => At(ms, InputEvent.Typed(text));

    /// <summary>Posts every step due by <paramref name="nowMilliseconds"/>, in time and then script order.</summary>
    public int Pump(double nowMilliseconds)
    {
        if (_steps.Count == 0)
            return 0;
        var due = _steps.Where(s => s.At <= nowMilliseconds + 1e-6).OrderBy(s => s.At).ThenBy(s => s.Order).ToList();
        if (due.Count == 0)
            return 0;
        _steps.RemoveAll(s => s.At <= nowMilliseconds + 1e-6);
        foreach (var step in due)
        {
            var e = step.Event;
            if (step.Design && e.IsPointer)
                e = e with { Position = _screen.DesignToScreen(e.Position) };
            _input.Post(e);
        }
        return due.Count;
    }
}
