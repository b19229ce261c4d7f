using System.Numerics;

namespace Render.Utils;

/// <summary>From the editor's top-left, y-down coordinates to the screen's centred, y-up coordinates.</summary>
public static class Position
{
    public const float DesignWidth = 1920f;
    public const float DesignHeight = 1080f;

    public static Vector2 WebConvertToScreen(float x, float y, float centreX, float centreY) =>
        new(x - centreX, centreY - y);

    /// <summary>
    /// The centre of a box whose top-left corner is given, in the 1920×1080 design space. Negative
    /// coordinates are passed through unchanged.
    /// </summary>
    public static Vector2 WebConvertToScreen(Vector2 position, Vector2 size)
    {
        var x = position.X >= 0 ? position.X - DesignWidth / 2 + size.X / 2 : position.X;
        var y = position.Y >= 0 ? DesignHeight / 2 - position.Y - size.Y / 2 : position.Y;
        return new Vector2(x, y);
    }
}
