namespace Tandrel.Engine.Media.Skeletons;

/// <summary>
/// How a value moves from one key to the next. A bezier's control points are fractions of the time
/// and of the change between the keys; control times are kept within 0..1 so time never runs back.
/// </summary>
public readonly record struct Curve(CurveKind Kind, float Cx1 = 0, float Cy1 = 0, float Cx2 = 1, float Cy2 = 1)
{
    public static readonly Curve Linear = new(CurveKind.Linear);
    public static readonly Curve Stepped = new(CurveKind.Stepped);

    public static Curve Bezier(float cx1, float cy1, float cx2, float cy2) =>
        new(CurveKind.Bezier, Math.Clamp(cx1, 0, 1), cy1, Math.Clamp(cx2, 0, 1), cy2);

    /// <summary>The share of the change reached at a share of the time between two keys.</summary>
    public float Apply(float percent)
    {
        percent = Math.Clamp(percent, 0, 1);
        switch (Kind)
        {
            case CurveKind.Stepped:
                return percent >= 1 ? 1 : 0;
            case CurveKind.Bezier:
                // x(t) rises with t when both control times lie in 0..1: halving finds t to float precision.
                float low = 0, high = 1;
                for (var i = 0; i < 40; i++)
                {
                    var mid = (low + high) / 2;
                    if (Cubic(mid, Cx1, Cx2) < percent)
                        low = mid;
                    else
                        high = mid;
                }
                return Cubic((low + high) / 2, Cy1, Cy2);
            default:
                return percent;
        }
    }

    private static float Cubic(float t, float c1, float c2)
    {
        var u = 1 - t;
        return 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t;
    }
}
