namespace Tandrel.Host.Scripting;

/// <summary>
/// One line of an input script. Coordinates are design pixels with the origin at the top left and y
/// growing downwards, as authors see the screen in the editor.
/// </summary>
public sealed record ScriptedInput(double At, ScriptedInputKind Kind)
{
    public float X { get; init; }

    public float Y { get; init; }

    public float ToX { get; init; }

    public float ToY { get; init; }

    public double Seconds { get; init; }

    /// <summary>Wheel notches: up (away from the player) when positive.</summary>
    public float Notches { get; init; }

    /// <summary>"space", "ctrl", "z", "escape" or a letter.</summary>
    public string Key { get; init; } = "";

    public string Text { get; init; } = "";

    public int Line { get; init; }
}
