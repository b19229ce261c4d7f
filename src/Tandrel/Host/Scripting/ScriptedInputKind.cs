namespace Tandrel.Host.Scripting;

public enum ScriptedInputKind
{
    /// <summary>A press and a release at one point, one frame apart.</summary>
    Click,
    KeyDown,
    KeyUp,
    Press,
    Release,

    /// <summary>A press at the start, moves along the line for the duration, a release at the end.</summary>
    Drag,
    Type,

    /// <summary>The mouse wheel turned at a point by <see cref="ScriptedInput.Notches"/> (up when positive).</summary>
    Wheel,
}
