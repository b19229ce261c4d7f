using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Timing and target values of an effect (texts, templates allowed).
/// </summary>
public struct EffectTweenConfig : IDocumentRecord<EffectTweenConfig>
{
    /// <summary>Milliseconds before the effect starts.</summary>
    public string? delay;

    /// <summary>Milliseconds.</summary>
    public string? duration;

    public string? repeat;

    /// <summary>Milliseconds.</summary>
    public string? repeatDelay;

    /// <summary>Truth value.</summary>
    public string? yoyo;

    public EffectTweenConfigProps props;

    public static RecordLayout<EffectTweenConfig> Layout { get; } = new RecordLayout<EffectTweenConfig>("EffectTweenConfig")
        .Text("delay", static (ref r, v) => r.delay = v)
        .Text("duration", static (ref r, v) => r.duration = v)
        .Text("repeat", static (ref r, v) => r.repeat = v)
        .Text("repeatDelay", static (ref r, v) => r.repeatDelay = v)
        .Text("yoyo", static (ref r, v) => r.yoyo = v)
        .Record<EffectTweenConfigProps>("props", static (ref r) => ref r.props);
}
