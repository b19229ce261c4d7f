using Platform.Data;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Platform.Containers;

/// <summary>
/// The sign-in page: the "Button" signs in with the "Username" and "Password" fields (Enter in the
/// password field does too); a success moves to the page "My", a refusal shows the service's reason
/// in the message popup. Its footer leads back to the other pages.
/// </summary>
public sealed class Login : FooterPage
{
    public const string ButtonPath = "LoginCanvas/Button";
    public const string UsernamePath = "LoginCanvas/Username";
    public const string PasswordPath = "LoginCanvas/Password";
    public const string FooterPath = "LoginCanvas/Footer";

    private readonly UiInputField? _username;
    private readonly UiInputField? _password;

    public Login(UiNode canvas)
        : base(canvas, Broadcast.Page.Login, FooterPath)
    {
        var screen = canvas.Screen;
        _username = screen?.Find(UsernamePath)?.GetComponent<UiInputField>();
        _password = screen?.Find(PasswordPath)?.GetComponent<UiInputField>();
        screen?.Find(ButtonPath)?.GetComponent<UiButton>()?.OnClick.AddListener(_ => PlatformScene.Run(SignIn(), "Signing in"));
        _password?.OnSubmit.AddListener(_ => PlatformScene.Run(SignIn(), "Signing in"));
    }

    public Task SignIn()
    {
        Log.Debug("SignIn...");
        return Me.SignIn(_username?.Text ?? "", _password?.Text ?? "");
    }
}
