namespace Render.Components.Elements;

/// <summary>The controls an author's job calls on an element that plays: play, pause, resume and stop.</summary>
public interface IMediaControls
{
    void Play();

    void Pause();

    void Resume();

    void Stop();

    /// <summary>Runs the control the call names; false when the name is none of them.</summary>
    static bool Invoke(IMediaControls media, string funcName)
    {
        switch (funcName)
        {
            case "play":
                media.Play();
                return true;
            case "pause":
                media.Pause();
                return true;
            case "resume":
                media.Resume();
                return true;
            case "stop":
                media.Stop();
                return true;
            default:
                return false;
        }
    }
}
