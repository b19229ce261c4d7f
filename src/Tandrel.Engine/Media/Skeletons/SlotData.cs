using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Media.Skeletons;

/// <summary>A slot's setup pose: the bone it hangs on, its colour and the attachment it shows by name.</summary>
public sealed class SlotData
{
    public SlotData(int index, string name, BoneData bone)
    {
        Index = index;
        Name = name;
        Bone = bone;
    }

    public int Index { get; }

    public string Name { get; }

    public BoneData Bone { get; }

    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>None when the slot shows nothing in the setup pose.</summary>
    public string? AttachmentName { get; set; }
}
