using System.Diagnostics;
using System.Numerics;
using Render.Views.Popups;
using Tandrel.Desktop.Tests.Support;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Ui;

namespace Tandrel.Desktop.Tests.Window;

/// <summary>Real keyboard and mouse input on the virtual display typed into the sign-in popup in a real window.</summary>
[Trait("Category", "Window")]
[Collection(OneWindowAtATime.Name)]
public class SigninPopupWindowTests
{
    [Fact]
    public async Task Typing_into_the_popup_fills_both_fields_with_tab_between_and_the_password_masked()
    {
        var title = "TandrelSigninCheck" + Guid.NewGuid().ToString("N");
        using var ui = new UiSystem(new MainLoop(), 640, 360);
        var popup = PopupSigninSignup.Create(ui.Screen);
        popup.Display(true, "en");
        var window = new RaylibWindow(title, 1920, 1080, 30, 640, 360);
        var username = ui.Screen.DesignToScreen(new Vector2(960, 540 - 200));

        var passwordFocused = new TaskCompletionSource();
        var sender = Task.Run(async () =>
        {
            await Xdo.WaitForWindowAsync(Environment.ProcessId, title, (int)username.X, (int)username.Y);
            await Xdo.RunAsync("click", "1", "sleep", "0.3", "type", "--delay", "40", "ana@example.co");
            // Barely a pause between these (the window drops a second press of a key in the same
            // millisecond as repeats): they reach the window in one frame, and must
            // still act in the order they were typed (the x taken back, the m kept).
            await Xdo.RunAsync("key", "--delay", "3", "x", "BackSpace", "m", "x", "BackSpace");
            await Xdo.RunAsync("key", "Tab");
            // Letters typed in the frame of the Tab would go to the field it leaves.
            await passwordFocused.Task.WaitAsync(Xdo.TimeOut);
            await Xdo.RunAsync("type", "--delay", "40", "secret-1");
        });

        var deadline = Stopwatch.StartNew();
        var settling = 0;
        window.Run(ui, () =>
        {
            if (popup.passwordInput.IsFocused)
                passwordFocused.TrySetResult();
            if (sender.IsCompleted)
                settling++;
            return settling > 15 || deadline.Elapsed > Xdo.TimeOut * 2;
        });
        await sender;

        Assert.Equal("ana@example.com", popup.usernameInput.Text);
        Assert.Equal("secret-1", popup.passwordInput.Text);
        Assert.Equal("********", popup.passwordInput.TextComponent!.Text);
        Assert.True(popup.passwordInput.IsFocused);
    }
}
