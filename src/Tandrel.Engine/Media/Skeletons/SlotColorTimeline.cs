using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Media.Skeletons;

/// <summary>A slot's colour (red, green, blue, alpha from 0 to 1); before the first key the setup colour.</summary>
public sealed class SlotColorTimeline : KeyframeTimeline
{
    public SlotColorTimeline(int slotIndex)
        : base(4)
    {
        SlotIndex = slotIndex;
    }

    public int SlotIndex { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var slot = skeleton.Slots[SlotIndex];
        Span<float> v = stackalloc float[4];
        slot.Color = Sample(time, v) ? new UiColor(v[0], v[1], v[2], v[3]) : slot.Data.Color;
    }
}
