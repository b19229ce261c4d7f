namespace Tandrel.Engine.Tweens;

/// <summary>Maps the share of a run's time that has passed (0..1) to the share of the change applied.</summary>
public static class Easing
{
    public static double Evaluate(Ease ease, double t)
    {
        t = Math.Clamp(t, 0, 1);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => -t * (t - 2),
            Ease.InOutQuad => t < 0.5 ? 2 * t * t : -1 + (4 - 2 * t) * t,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1 - Math.Pow(1 - t, 3),
            Ease.InOutCubic => t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2,
            Ease.InSine => 1 - Math.Cos(t * Math.PI / 2),
            Ease.OutSine => Math.Sin(t * Math.PI / 2),
            Ease.InOutSine => -(Math.Cos(Math.PI * t) - 1) / 2,
            _ => t,
        };
    }
}
