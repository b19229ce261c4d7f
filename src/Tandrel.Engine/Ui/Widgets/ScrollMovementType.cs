namespace Tandrel.Engine.Ui.Widgets;

public enum ScrollMovementType
{
    /// <summary>The content moves freely; a value-changed listener may clamp it.</summary>
    Unrestricted = 0,

    /// <summary>The content never leaves the viewport uncovered.</summary>
    Clamped = 1,
}
