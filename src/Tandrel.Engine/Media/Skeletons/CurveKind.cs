namespace Tandrel.Engine.Media.Skeletons;

public enum CurveKind
{
    /// <summary>Straight from one key to the next.</summary>
    Linear = 0,

    /// <summary>Holds a key's value until the next key.</summary>
    Stepped = 1,

    /// <summary>A cubic from (0, 0) to (1, 1) through two control points.</summary>
    Bezier = 2,
}
