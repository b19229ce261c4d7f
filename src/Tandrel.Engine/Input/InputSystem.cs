/*
 * Buffers posted input events and folds them, in posting order, into one snapshot per frame. Post
 * and PostRange append to a queue under a lock; BeginFrame empties it under the same lock, then
 * updates the snapshot outside it. Held keys and buttons, the pointer position and ongoing touches
 * carry over between frames, while presses, releases, scroll and text start empty.
 */
using System.Numerics;

namespace Tandrel.Engine.Input;

/// <summary>
/// Collects raw input from the backend (the window or a script) between frames and turns it into the
/// frame's <see cref="InputSnapshot"/> at the start of the input stage. Real and scripted input take
/// the same road: both call <see cref="Post"/>.
/// </summary>
public sealed class InputSystem
{
    /// <summary>
    /// Guards only _queue; BeginFrame changes the snapshot and _touches without it.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<InputEvent> _queue = new();
    /// <summary>
    /// Reused for each frame, so a reference kept by a caller shows new values after the next
    /// BeginFrame.
    /// </summary>
    private readonly InputSnapshot _snapshot = new();
    /// <summary>
    /// Last position of each touch still down, by id; the count decides when touches press and
    /// release the left button.
    /// </summary>
    private readonly Dictionary<int, Vector2> _touches = new();

    public InputSnapshot Current => _snapshot;

    /// <summary>Queues an input for the next frame; safe from any thread.</summary>
    public void Post(InputEvent input)
    {
        lock (_gate)
            _queue.Add(input);
    }

    public void PostRange(IEnumerable<InputEvent> inputs)
    {
        // One lock for the whole batch, so no other thread's event can land between its items.
        lock (_gate)
            _queue.AddRange(inputs);
    }

    /// <summary>Builds the snapshot of a new frame from what was queued since the last one.</summary>
    public InputSnapshot BeginFrame(long frame)
    {
        List<InputEvent> events;
        lock (_gate)
        {
            // Copying and clearing under one lock means an event posted later waits for the next
            // frame, and none is lost or handled twice.
            events = new List<InputEvent>(_queue);
            _queue.Clear();
        }
        var s = _snapshot;
        s.Frame = frame;
        s.Pressed.Clear();
        s.Released.Clear();
        Array.Clear(s.ButtonsPressed);
        Array.Clear(s.ButtonsReleased);
        s.EventList.Clear();
        // A touch stays listed, marked ended, through the frame it ended in and is dropped here.
        s.TouchList.RemoveAll(t => t.Ended);
        for (var i = 0; i < s.TouchList.Count; i++)
            s.TouchList[i] = s.TouchList[i] with { Began = false };
        s.ScrollDelta = Vector2.Zero;
        var typed = new System.Text.StringBuilder();

        foreach (var e in events)
        {
            var input = e;
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    s.PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerDown:
                    s.PointerPosition = e.Position;
                    s.ButtonsHeld[(int)e.Button] = true;
                    s.ButtonsPressed[(int)e.Button] = true;
                    break;
                case InputEventKind.PointerUp:
                    s.PointerPosition = e.Position;
                    // The pressed flag is left alone: down and up in one frame give held false,
                    // pressed and released both true.
                    s.ButtonsHeld[(int)e.Button] = false;
                    s.ButtonsReleased[(int)e.Button] = true;
                    break;
                case InputEventKind.Scroll:
                    s.PointerPosition = e.Position;
                    s.ScrollDelta += e.ScrollDelta;
                    break;
                case InputEventKind.KeyDown:
                    // Add returns false for a key already held, so a repeated KeyDown is no new
                    // press, though it still reaches the event list.
                    if (s.Held.Add(e.Key))
                        s.Pressed.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    if (s.Held.Remove(e.Key))
                        s.Released.Add(e.Key);
                    break;
                case InputEventKind.Text:
                    typed.Append(e.Text);
                    break;
                case InputEventKind.TouchBegin:
                    _touches[e.TouchId] = e.Position;
                    s.TouchList.Add(new TouchPoint(e.TouchId, e.Position, true, false));
                    // The first touch drives the pointer, as a left press.
                    if (_touches.Count == 1)
                    {
                        s.PointerPosition = e.Position;
                        s.ButtonsHeld[0] = true;
                        s.ButtonsPressed[0] = true;
                        input = InputEvent.Down(e.Position);
                    }
                    break;
                case InputEventKind.TouchMove:
                    _touches[e.TouchId] = e.Position;
                    UpdateTouch(s, e.TouchId, e.Position, false);
                    input = InputEvent.Move(e.Position);
                    s.PointerPosition = e.Position;
                    break;
                case InputEventKind.TouchEnd:
                    _touches.Remove(e.TouchId);
                    UpdateTouch(s, e.TouchId, e.Position, true);
                    // With two touches down, lifting one leaves a count of 1 and the button held;
                    // lifting the other gives 0 and releases it.
                    if (_touches.Count == 0)
                    {
                        s.PointerPosition = e.Position;
                        s.ButtonsHeld[0] = false;
                        s.ButtonsReleased[0] = true;
                        input = InputEvent.Up(e.Position);
                    }
                    break;
            }
            s.EventList.Add(input);
        }
        s.TypedText = typed.ToString();
        return s;
    }

    private static void UpdateTouch(InputSnapshot s, int id, Vector2 position, bool ended)
    {
        for (var i = 0; i < s.TouchList.Count; i++)
        {
            if (s.TouchList[i].Id == id)
            {
                // Began is kept, so a touch that begins and moves within one frame still reads as
                // begun; an unknown id changes nothing.
                s.TouchList[i] = s.TouchList[i] with { Position = position, Ended = ended };
                return;
            }
        }
    }
}
