namespace Render.Structs.Game;

/// <summary>How an audio, video or animation element plays; held outside the element, which most elements leave unset.</summary>
public struct ElementPlayback
{
    public string? autoplay;
    public string? delay;
    public string? repeatDelay;
    public string? repeat;
    public string? volume;

    /// <summary>Copies the present values of source onto target.</summary>
    public static void Merge(ref ElementPlayback target, in ElementPlayback source)
    {
        if (source.autoplay != null) target.autoplay = source.autoplay;
        if (source.delay != null) target.delay = source.delay;
        if (source.repeatDelay != null) target.repeatDelay = source.repeatDelay;
        if (source.repeat != null) target.repeat = source.repeat;
        if (source.volume != null) target.volume = source.volume;
    }
}
