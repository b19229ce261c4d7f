using Tandrel.Engine.Ui;

namespace Tandrel.Engine.Media.Skeletons;

/// <summary>
/// One posable copy of skeleton data: bones with their current values and world transforms, slots in
/// drawing order, and the skin whose attachments the slots show (falling back to the default skin).
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        foreach (var boneData in data.Bones)
            Bones.Add(new Bone(boneData, boneData.Parent == null ? null : Bones[boneData.Parent.Index]));
        foreach (var slotData in data.Slots)
            Slots.Add(new Slot(slotData, Bones[slotData.Bone.Index]));
        SetToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public List<Bone> Bones { get; } = new();

    public List<Slot> Slots { get; } = new();

    public Skin? Skin { get; private set; }

    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>Where the root bone stands, in skeleton space.</summary>
    public float X { get; set; }

    public float Y { get; set; }

    public Bone? FindBone(string name) => Bones.Find(b => b.Data.Name == name);

    public Slot? FindSlot(string name) => Slots.Find(s => s.Data.Name == name);

    /// <summary>Bones run parents first, so one pass brings every world transform up to date.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var bone in Bones)
            bone.UpdateWorldTransform(X, Y);
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var bone in Bones)
            bone.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        foreach (var slot in Slots)
        {
            slot.Color = slot.Data.Color;
            var name = slot.Data.AttachmentName;
            slot.Attachment = name == null ? null : GetAttachment(slot.Data.Index, name);
        }
    }

    /// <summary>Changes the skin; what the slots show changes at the next return to the setup pose.</summary>
    public void SetSkin(Skin? skin) => Skin = skin;

    /// <summary>The attachment of that name for the slot: the skin's, else the default skin's, else none.</summary>
    public RegionAttachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);
}
