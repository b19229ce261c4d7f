/*
 * Stores colour channels as floats without limiting them, so values outside 0 to 1 survive
 * construction and multiplication until ToByte rounds and clamps them for the byte properties and
 * ToString.
 */
using System.Globalization;

namespace Tandrel.Engine.Ui;

/// <summary>A colour with straight (not premultiplied) channels from 0 to 1.</summary>
public readonly record struct UiColor(float R, float G, float B, float A)
{
    public static readonly UiColor White = new(1, 1, 1, 1);
    public static readonly UiColor Black = new(0, 0, 0, 1);
    public static readonly UiColor Clear = new(0, 0, 0, 0);

    public static UiColor FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public UiColor WithAlpha(float alpha) => this with { A = alpha };

    public static UiColor operator *(UiColor a, UiColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public byte RByte => ToByte(R);
    public byte GByte => ToByte(G);
    public byte BByte => ToByte(B);
    public byte AByte => ToByte(A);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"#{RByte:x2}{GByte:x2}{BByte:x2}{AByte:x2}");

    /// <summary>
    /// Rounds to a whole number first, then clamps: 0.5 becomes 127.5 and then 128, while 1.2
    /// becomes 306 and is cut to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
