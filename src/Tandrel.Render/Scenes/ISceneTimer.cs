namespace Render.Scenes;

/// <summary>A delayed or repeated callback owned by a scene; leaving the scene finishes it.</summary>
public interface ISceneTimer
{
    /// <summary>Still waiting to run (or to run again).</summary>
    bool IsActive { get; }

    /// <summary>Milliseconds until it runs next, while it still waits for its start; none once it has started or ended.</summary>
    double? WaitLeftMilliseconds { get; }

    /// <summary>Brings the wait forward by the given milliseconds, as if that time had passed (fast-forward).</summary>
    void Hasten(double milliseconds);

    /// <summary>Starts over from the beginning, start delay included. A killed timer stays killed.</summary>
    void Restart();

    /// <summary>Stops the timer; with <paramref name="complete"/> a timer that has not finished runs once, now.</summary>
    void Kill(bool complete);
}
