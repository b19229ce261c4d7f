using Tandrel.Engine.Ui;

namespace Tandrel.Render.Tests.Support;

/// <summary>Colours equal to within a thousandth per channel (bytes over 255 are not exact in binary).</summary>
public sealed class ColorComparer : IEqualityComparer<UiColor>
{
    public static readonly ColorComparer Instance = new();

    public bool Equals(UiColor a, UiColor b) =>
        Math.Abs(a.R - b.R) < 1e-3 && Math.Abs(a.G - b.G) < 1e-3 && Math.Abs(a.B - b.B) < 1e-3 && Math.Abs(a.A - b.A) < 1e-3;

    public int GetHashCode(UiColor color) => 0;
}
