namespace Tandrel.Engine.Tweens;

public enum RotateMode
{
    /// <summary>The shortest way to the target angle, never turning more than half a turn (so never beyond 360 degrees).</summary>
    Fast = 0,

    /// <summary>From the current angle to the target value as written, however many turns that is.</summary>
    FastBeyond360 = 1,
}
