using Render.Views.Loading;
using Render.Views.Popups;

namespace Render.Views;

/// <summary>
/// The overlays drawn above every scene: the sign-in popup, the fast-forward ring and the busy
/// indicator. They live for the process; a host without them leaves them unset, and the player then
/// behaves as with a hidden popup and a hidden ring.
/// </summary>
public static class Overlays
{
    public static ISigninPopup? SigninPopup { get; set; }

    public static ILoadingView? LoadingCycle { get; set; }

    /// <summary>Shows or hides the three-square busy indicator.</summary>
    public static Action<bool>? PopupLoadingDisplay { get; set; }

    public static bool IsSigninShowing => SigninPopup?.isActive == true;
}
