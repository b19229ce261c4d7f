/*
 * Input cases that InputSystem.BeginFrame switches on to update the snapshot.
 */
namespace Tandrel.Engine.Input;

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    Scroll,
    KeyDown,
    KeyUp,
    Text,
    TouchBegin,
    TouchMove,
    TouchEnd,
}
