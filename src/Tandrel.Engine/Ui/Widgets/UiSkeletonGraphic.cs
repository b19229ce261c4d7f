using Tandrel.Engine.Media.Skeletons;

namespace Tandrel.Engine.Ui.Widgets;

/// <summary>
/// Shows a posed skeleton on its node: skeleton space (y up) is the node's local space, its pivot at
/// the skeleton's origin, with skeleton units times <see cref="PixelsPerUnit"/> as pixels. Each slot
/// showing a region attachment becomes one textured quad, in slot order.
/// </summary>
public sealed class UiSkeletonGraphic : UiGraphic
{
    public UiSkeletonGraphic()
    {
        RaycastTarget = false;
    }

    public SkeletonData? Data { get; private set; }

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    /// <summary>Skeleton data loaded at 0.01 units per pixel shows at its authored size with 100.</summary>
    public float PixelsPerUnit { get; set; } = 100;

    /// <summary>Takes new data: a fresh skeleton in its setup pose and an animation state with nothing on its track.</summary>
    public void Initialize(SkeletonData data)
    {
        Data = data;
        Skeleton = new Skeleton(data);
        AnimationState = new AnimationState(data);
    }

    /// <summary>Advances the animation by a frame's time and poses the skeleton for drawing.</summary>
    public void Update(float deltaSeconds)
    {
        if (Skeleton == null || AnimationState == null)
            return;
        AnimationState.Update(deltaSeconds);
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }
}
