/*
 * Holds the playback settings an element carries under its "animation" key, filled through Layout
 * and combined field by field through Merge. Element keeps it in a separate holder, and
 * Element.Merge runs Merge on a copy that then goes into a new holder.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Playback settings of frame and skeletal animations (texts).
/// </summary>
public struct ElementAnimation : IDocumentRecord<ElementAnimation>
{
    /// <summary>
    /// Separate from the element's own autoplay, which lives in ElementPlayback and is merged
    /// independently.
    /// </summary>
    public string? autoplay;
    public string? delay;
    public string? repeatDelay;
    public string? repeat;
    public string? interval;
    public string? yoyo;

    public static RecordLayout<ElementAnimation> Layout { get; } = new RecordLayout<ElementAnimation>("ElementAnimation")
        .Text("autoplay", static (ref r, v) => r.autoplay = v)
        .Text("delay", static (ref r, v) => r.delay = v)
        .Text("repeatDelay", static (ref r, v) => r.repeatDelay = v)
        .Text("repeat", static (ref r, v) => r.repeat = v)
        .Text("interval", static (ref r, v) => r.interval = v)
        .Text("yoyo", static (ref r, v) => r.yoyo = v);

    /// <summary>True when autoplay is absent; otherwise its truth value.</summary>
    public readonly bool IsAutoplay() => TruthValue.Read(autoplay, whenAbsent: true);

    /// <summary>
    /// Only null counts as absent: an empty text in source still replaces the target's value,
    /// unlike in ElementStyle.Merge.
    /// </summary>
    public static void Merge(ref ElementAnimation target, in ElementAnimation source)
    {
        if (source.autoplay != null) target.autoplay = source.autoplay;
        if (source.delay != null) target.delay = source.delay;
        if (source.repeatDelay != null) target.repeatDelay = source.repeatDelay;
        if (source.repeat != null) target.repeat = source.repeat;
        if (source.interval != null) target.interval = source.interval;
        if (source.yoyo != null) target.yoyo = source.yoyo;
    }
}
