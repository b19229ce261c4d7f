using Render.Scenes;
using Render.Views.Popups;

namespace Tandrel.Render.Tests.Support;

/// <summary>A sign-in popup that remembers what it was asked to show.</summary>
public sealed class RecordingSigninPopup : ISigninPopup
{
    public bool isActive { get; private set; }

    public GeScene? currentGeScene { get; set; }

    public List<(bool Display, string? Lang)> Calls { get; } = new();

    public void Display(bool display, string? lang)
    {
        isActive = display;
        Calls.Add((display, lang));
    }
}
