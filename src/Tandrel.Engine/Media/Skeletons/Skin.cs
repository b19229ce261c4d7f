namespace Tandrel.Engine.Media.Skeletons;

/// <summary>Attachments by slot and name: which pictures a slot can show under this skin.</summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), RegionAttachment> _attachments = new();

    public Skin(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Count => _attachments.Count;

    public void SetAttachment(int slotIndex, string name, RegionAttachment attachment) => _attachments[(slotIndex, name)] = attachment;

    public RegionAttachment? GetAttachment(int slotIndex, string name) => _attachments.GetValueOrDefault((slotIndex, name));

    /// <summary>Takes over every attachment of another skin; where both have one, the other's wins.</summary>
    public void AddSkin(Skin other)
    {
        foreach (var (key, attachment) in other._attachments)
            _attachments[key] = attachment;
    }
}
