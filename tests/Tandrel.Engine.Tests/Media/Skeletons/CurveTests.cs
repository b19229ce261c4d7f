using Tandrel.Engine.Media.Skeletons;

namespace Tandrel.Engine.Tests.Media.Skeletons;

public class CurveTests
{
    // With control times 1/3 and 2/3 a bezier's time runs straight, so its value at t is
    // 3(1−t)²t·cy1 + 3(1−t)t²·cy2 + t³: at t = 0.5 that is 0.375·cy1 + 0.375·cy2 + 0.125.
    [Theory]
    [InlineData("", 0.25f, 25f)]
    [InlineData(""" "curve": "linear", """, 0.5f, 50f)]
    [InlineData(""" "curve": "stepped", """, 0.99f, 0f)]
    [InlineData(""" "curve": "stepped", """, 1f, 100f)]
    [InlineData(""" "curve": [ 0.33333334, 0, 0.6666667, 0 ], """, 0.5f, 12.5f)]
    [InlineData(""" "curve": [ 0.33333334, 1, 0.6666667, 1 ], """, 0.5f, 87.5f)]
    [InlineData(""" "curve": 0.33333334, "c2": 0, "c3": 0.6666667, "c4": 0, """, 0.5f, 12.5f)]
    [InlineData(""" "curve": 0.33333334, "c2": 1, "c3": 0.6666667, "c4": 1, """, 0.25f, 57.8125f)]
    // Control times outside 0..1 are held inside, so time never runs back: (0, 0, 1, 1) is straight.
    [InlineData(""" "curve": [ -2, 0, 3, 1 ], """, 0.5f, 50f)]
    public void A_rotation_between_two_keys_follows_the_curve_of_the_first(string curve, float time, float degrees)
    {
        var data = SkeletonFixture.Read($$"""
            "bones": [ { "name": "root" } ],
            "animations": { "a": { "bones": { "root": { "rotate": [ { "time": 0, {{curve}} "angle": 0 }, { "time": 1, "angle": 100 } ] } } } }
            """);
        var skeleton = new Skeleton(data);

        data.Animations[0].Apply(skeleton, time);

        Assert.Equal(degrees, skeleton.Bones[0].Rotation, 3);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Every_curve_starts_at_nothing_and_ends_at_the_whole_change(float percent, float share)
    {
        foreach (var curve in new[] { Curve.Linear, Curve.Stepped, Curve.Bezier(0.9f, -0.5f, 0.1f, 1.5f) })
            Assert.Equal(share, curve.Apply(percent), 4);
    }
}
