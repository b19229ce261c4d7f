using Render.Scenes;

namespace Tandrel.Render.Tests.Support;

/// <summary>A typewriter that runs until it is completed.</summary>
public sealed class FakeTypewriter : IElementAnimation
{
    public bool HasTypewriter => true;

    public bool IsCompleted { get; private set; }

    public void Play()
    {
    }

    public void Complete() => IsCompleted = true;

    public void Kill()
    {
    }
}
