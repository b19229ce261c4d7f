/*
 * Holds the settings of one audio fade; Element uses it for both fadeIn and fadeOut, each in its
 * own holder.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// An audio fade.
/// </summary>
public struct ElementFade : IDocumentRecord<ElementFade>
{
    /// <summary>Truth value.</summary>
    public string? isActive;

    /// <summary>Milliseconds.</summary>
    public string? duration;

    public static RecordLayout<ElementFade> Layout { get; } = new RecordLayout<ElementFade>("ElementFade")
        .Text("isActive", static (ref r, v) => r.isActive = v)
        .Text("duration", static (ref r, v) => r.duration = v);

    /// <summary>
    /// Fields merge independently: a target of "true" and "500" with a source of null and "0"
    /// becomes "true" and "0".
    /// </summary>
    public static void Merge(ref ElementFade target, in ElementFade source)
    {
        if (source.isActive != null) target.isActive = source.isActive;
        if (source.duration != null) target.duration = source.duration;
    }
}
