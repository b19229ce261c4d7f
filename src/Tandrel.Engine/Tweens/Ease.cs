/*
 * Picks the curve by which Easing.Evaluate maps elapsed time share to progress; unlisted values
 * act as Linear.
 */
namespace Tandrel.Engine.Tweens;

public enum Ease
{
    Linear = 0,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InSine,
    OutSine,
    InOutSine,
}
