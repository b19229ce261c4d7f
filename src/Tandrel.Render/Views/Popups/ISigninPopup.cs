using Render.Scenes;

namespace Render.Views.Popups;

/// <summary>The sign-in and sign-up overlay as the controller sees it.</summary>
public interface ISigninPopup
{
    /// <summary>Whether the popup is showing.</summary>
    bool isActive { get; }

    /// <summary>The running scene, through which the popup shows its messages.</summary>
    GeScene? currentGeScene { get; set; }

    /// <summary>Sets the language, puts the popup above everything and shows or hides it.</summary>
    void Display(bool display, string? lang);
}
