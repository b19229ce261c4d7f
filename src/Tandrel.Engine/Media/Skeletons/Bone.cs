using System.Numerics;

namespace Tandrel.Engine.Media.Skeletons;

/// <summary>
/// A bone of a posed skeleton: its local values (starting from the setup pose) and the world
/// transform worked out from them and its parent's. World space is the skeleton's, y up.
/// </summary>
public sealed class Bone
{
    public Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public float X { get; set; }

    public float Y { get; set; }

    public float Rotation { get; set; }

    public float ScaleX { get; set; }

    public float ScaleY { get; set; }

    public float ShearX { get; set; }

    public float ShearY { get; set; }

    /// <summary>The world matrix: x' = A·x + B·y + WorldX, y' = C·x + D·y + WorldY.</summary>
    public float A { get; private set; }

    public float B { get; private set; }

    public float C { get; private set; }

    public float D { get; private set; }

    public float WorldX { get; private set; }

    public float WorldY { get; private set; }

    public void SetToSetupPose()
    {
        var d = Data;
        X = d.X;
        Y = d.Y;
        Rotation = d.Rotation;
        ScaleX = d.ScaleX;
        ScaleY = d.ScaleY;
        ShearX = d.ShearX;
        ShearY = d.ShearY;
    }

    /// <summary>
    /// The local axes are the bone's x axis turned by rotation + shear x and its y axis by
    /// rotation + 90 + shear y, each scaled; a child's matrix is its parent's times its own.
    /// </summary>
    public void UpdateWorldTransform(float skeletonX, float skeletonY)
    {
        const float toRadians = MathF.PI / 180f;
        var (sinX, cosX) = MathF.SinCos((Rotation + ShearX) * toRadians);
        var (sinY, cosY) = MathF.SinCos((Rotation + 90 + ShearY) * toRadians);
        var la = cosX * ScaleX;
        var lb = cosY * ScaleY;
        var lc = sinX * ScaleX;
        var ld = sinY * ScaleY;
        var parent = Parent;
        if (parent == null)
        {
            (A, B, C, D) = (la, lb, lc, ld);
            WorldX = X + skeletonX;
            WorldY = Y + skeletonY;
            return;
        }
        WorldX = parent.A * X + parent.B * Y + parent.WorldX;
        WorldY = parent.C * X + parent.D * Y + parent.WorldY;
        A = parent.A * la + parent.B * lc;
        B = parent.A * lb + parent.B * ld;
        C = parent.C * la + parent.D * lc;
        D = parent.C * lb + parent.D * ld;
    }

    public Vector2 LocalToWorld(Vector2 local) => new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);
}
