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
    // Due steps come out in time and then script order; a drag is one entry that puts its next move back.
    private readonly PriorityQueue<Step, (double At, long Order)> _steps = new();
    private long _order;
    private double _lastStepAt;

    public ScriptedInput(InputSystem input, UiScreen screen)
    {
        _input = input;
        _screen = screen;
    }

    public int PendingCount => _steps.Count;

    /// <summary>Time of the last step, so a runner knows when the script is over.</summary>
    public double LastStepAt => _steps.Count == 0 ? 0 : _lastStepAt;

    /// <summary>Adds a raw step; pointer positions in it are design pixels.</summary>
    public ScriptedInput At(double milliseconds, InputEvent input) => Add(milliseconds, new Step(input, null, 0));

    public ScriptedInput Move(double ms, float x, float y) => At(ms, InputEvent.Move(new Vector2(x, y)));

    public ScriptedInput Press(double ms, float x, float y, PointerButton button = PointerButton.Left) =>
        At(ms, InputEvent.Move(new Vector2(x, y))).At(ms, InputEvent.Down(new Vector2(x, y), button));

    public ScriptedInput Release(double ms, float x, float y, PointerButton button = PointerButton.Left) =>
        At(ms, InputEvent.Move(new Vector2(x, y))).At(ms, InputEvent.Up(new Vector2(x, y), button));

    /// <summary>A press and a release; with no hold both land in the same frame, which still makes a click.</summary>
    public ScriptedInput Click(double ms, float x, float y, double holdMs = 0) => Press(ms, x, y).Release(ms + holdMs, x, y);

    /// <summary>
    /// Press at the start, moves in even steps (one per frame at 30 fps unless given), release at the end.
    /// The moves are made as they fall due, so a long drag costs no memory up front.
    /// </summary>
    public ScriptedInput Drag(double ms, float fromX, float fromY, float toX, float toY, double durationMs, int steps = 0)
    {
        if (steps <= 0)
            steps = (int)Math.Clamp(Math.Ceiling(durationMs / (1000.0 / 30)), 2, int.MaxValue);
        Press(ms, fromX, fromY);
        var drag = new DragPlan(ms, fromX, fromY, toX, toY, durationMs, steps);
        Add(drag.MoveAt(1), new Step(default, drag, 1));
        return Release(ms + durationMs, toX, toY);
    }

    /// <summary>The wheel turned at a point: notches up (away from the player) when positive, down when negative.</summary>
    public ScriptedInput Wheel(double ms, float x, float y, float notches) =>
        At(ms, InputEvent.Wheel(new Vector2(x, y), new Vector2(0, notches)));

    public ScriptedInput KeyDown(double ms, Key key) => At(ms, InputEvent.KeyPress(key));

    public ScriptedInput KeyUp(double ms, Key key) => At(ms, InputEvent.KeyRelease(key));

    public ScriptedInput Type(double ms, string text) => At(ms, InputEvent.Typed(text));

    /// <summary>Posts every step due by <paramref name="nowMilliseconds"/>, in time and then script order.</summary>
    public int Pump(double nowMilliseconds)
    {
        var posted = 0;
        while (_steps.TryPeek(out var step, out var key) && key.At <= nowMilliseconds + 1e-6)
        {
            _steps.Dequeue();
            var e = step.Event;
            if (step.Drag is { } drag)
            {
                e = drag.Move(step.Index);
                if (step.Index < drag.Steps)
                    _steps.Enqueue(step with { Index = step.Index + 1 }, (drag.MoveAt(step.Index + 1), key.Order));
            }
            if (e.IsPointer)
                e = e with { Position = _screen.DesignToScreen(e.Position) };
            _input.Post(e);
            posted++;
        }
        return posted;
    }

    private ScriptedInput Add(double milliseconds, Step step)
    {
        _steps.Enqueue(step, (milliseconds, _order++));
        _lastStepAt = _steps.Count == 1 ? milliseconds : Math.Max(_lastStepAt, milliseconds);
        return this;
    }

    /// <summary>One event, or move <see cref="Index"/> of a drag.</summary>
    private readonly record struct Step(InputEvent Event, DragPlan? Drag, int Index);

    private sealed record DragPlan(double At, float FromX, float FromY, float ToX, float ToY, double DurationMs, int Steps)
    {
        public double MoveAt(int index) => At + DurationMs * ((float)index / Steps);

        public InputEvent Move(int index)
        {
            var t = (float)index / Steps;
            return InputEvent.Move(new Vector2(FromX + (ToX - FromX) * t, FromY + (ToY - FromY) * t));
        }
    }
}
