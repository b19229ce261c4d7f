namespace Render.Scenes;

/// <summary>The effects of one element, run, completed and counted together.</summary>
public interface IElementAnimation
{
    /// <summary>Whether one of its effects is a typewriter: only those hold a scene back from mounting.</summary>
    bool HasTypewriter { get; }

    bool IsCompleted { get; }

    void Play();

    /// <summary>Jumps every effect to its end.</summary>
    void Complete();

    void Kill();
}
