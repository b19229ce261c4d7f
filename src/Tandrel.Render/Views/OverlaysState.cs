using Render.Views.Loading;
using Render.Views.Popups;

namespace Render.Views;

/// <summary>The overlays one host put up for its game.</summary>
internal sealed class OverlaysState
{
    public ISigninPopup? SigninPopup { get; set; }

    public ILoadingView? LoadingCycle { get; set; }

    public Action<bool>? PopupLoadingDisplay { get; set; }
}
