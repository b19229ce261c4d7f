using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Media.Skeletons;

/// <summary>A slot of a posed skeleton: the colour and the attachment it shows now.</summary>
public sealed class Slot
{
    public Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public UiColor Color { get; set; }

    public RegionAttachment? Attachment { get; set; }
}
