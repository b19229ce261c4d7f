namespace Tandrel.Engine.Media.Skeletons;

/// <summary>Which attachment a slot shows from each key on (none shows nothing); before the first key the setup one.</summary>
public sealed class SlotAttachmentTimeline : SkeletonTimeline
{
    private readonly List<float> _times = new();
    private readonly List<string?> _names = new();

    public SlotAttachmentTimeline(int slotIndex)
    {
        SlotIndex = slotIndex;
    }

    public int SlotIndex { get; }

    public override float Duration => _times.Count == 0 ? 0 : _times[^1];

    public void AddKey(float time, string? attachmentName)
    {
        if (_times.Count > 0 && time < _times[^1])
            throw new InvalidDataException($"keys must come in time order: {time} after {_times[^1]}");
        _times.Add(time);
        _names.Add(attachmentName);
    }

    public override void Apply(Skeleton skeleton, float time)
    {
        var slot = skeleton.Slots[SlotIndex];
        var index = _times.Count == 0 || time < _times[0] ? -1 : LastKeyAtOrBefore(time);
        var name = index < 0 ? slot.Data.AttachmentName : _names[index];
        slot.Attachment = name == null ? null : skeleton.GetAttachment(SlotIndex, name);
    }

    private int LastKeyAtOrBefore(float time)
    {
        var found = _times.BinarySearch(time);
        if (found < 0)
            return ~found - 1;
        // Keys at the same time: the last one wins.
        while (found + 1 < _times.Count && _times[found + 1] <= time)
            found++;
        return found;
    }
}
