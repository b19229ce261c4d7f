namespace Tandrel.Engine.Media.Audio;

/// <summary>
/// Where the mixed sound goes: a sound card, or nowhere at the pace of the frame clock. The host owns
/// the output; a game's session attaches its mixer while it plays.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>The mixer heard from now on; none makes the output silent.</summary>
    void Attach(AudioMixer? mixer);

    /// <summary>Called once per frame with the frame's length; an output that keeps its own time ignores it.</summary>
    void Advance(double seconds);
}
