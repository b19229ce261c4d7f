using Render.Views.Loading;
using Render.Views.Popups;
using Tandrel.Engine.Services;

namespace Render.Views;

/// <summary>
/// The overlays drawn above every scene: the sign-in popup, the fast-forward ring and the busy
/// indicator. They belong to the running game's host (its service scope); a host without them leaves
/// them unset, and the player then behaves as with a hidden popup and a hidden ring.
/// </summary>
public static class Overlays
{
    private static readonly OverlaysState None = new();

    public static ISigninPopup? SigninPopup { get => State.SigninPopup; set => Own.SigninPopup = value; }

    public static ILoadingView? LoadingCycle { get => State.LoadingCycle; set => Own.LoadingCycle = value; }

    /// <summary>Shows or hides the three-square busy indicator.</summary>
    public static Action<bool>? PopupLoadingDisplay { get => State.PopupLoadingDisplay; set => Own.PopupLoadingDisplay = value; }

    // Set by a host for the games it runs: the innermost scope that set any overlay answers.
    private static OverlaysState State
    {
        get
        {
            for (var scope = ServiceScope.Current; scope != null; scope = scope.Parent)
            {
                if (scope.Find<OverlaysState>() is { } state)
                    return state;
            }
            return None;
        }
    }

    private static OverlaysState Own => ServiceScope.Current.Get(static () => new OverlaysState());

    public static bool IsSigninShowing => SigninPopup?.isActive == true;
}
