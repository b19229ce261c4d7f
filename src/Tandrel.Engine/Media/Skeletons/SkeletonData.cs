namespace Tandrel.Engine.Media.Skeletons;

/// <summary>
/// What a skeleton file holds: bones (parents first), slots in drawing order, skins, animations, and
/// the box around the setup pose (<see cref="X"/>, <see cref="Y"/> its bottom-left, y up).
/// </summary>
public sealed class SkeletonData
{
    public string Name { get; set; } = "";

    public string Hash { get; set; } = "";

    public float X { get; set; }

    public float Y { get; set; }

    public float Width { get; set; }

    public float Height { get; set; }

    public List<BoneData> Bones { get; } = new();

    public List<SlotData> Slots { get; } = new();

    public List<Skin> Skins { get; } = new();

    /// <summary>The skin named "default", whose attachments every other skin falls back to.</summary>
    public Skin? DefaultSkin { get; set; }

    public List<SkeletonAnimation> Animations { get; } = new();

    public Atlas? Atlas { get; set; }

    /// <summary>True for the blank skeleton that stands in for one that could not be loaded.</summary>
    public bool IsBlank => Bones.Count == 0;

    public BoneData? FindBone(string name) => Bones.Find(b => b.Name == name);

    public SlotData? FindSlot(string name) => Slots.Find(s => s.Name == name);

    public Skin? FindSkin(string name) => Skins.Find(s => s.Name == name);

    public SkeletonAnimation? FindAnimation(string name) => Animations.Find(a => a.Name == name);
}
