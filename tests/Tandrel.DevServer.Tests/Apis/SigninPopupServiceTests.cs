/*
 * Tests the sign-in popup's own methods against a running development service. InitializeAsync
 * starts the service, fills the endpoint pool with five copies of its address and creates the
 * popup on a bare UI screen. Each test displays the popup in a language, fills the inputs and
 * awaits SignIn, SignUp or SendResetPassword. The outcome is read from the popup, SettingsStore
 * and the service's database.
 */
using Render.Apis;
using Render.Views.Popups;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Ui;

namespace Tandrel.DevServer.Tests.Apis;

/// <summary>The sign-in popup talking to the development service.</summary>
public sealed class SigninPopupServiceTests : IAsyncLifetime
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");
    private readonly ServiceHost _host = new();
    private readonly TempFolder _data = new();
    private PopupSigninSignup _popup = null!;

    public async Task InitializeAsync()
    {
        await _host.InitializeAsync();
        DataFolder.Use(_data.Path);
        var live = _host.Server.GraphqlAddress;
        Request.UseEndpoints(new ApiEndpoints(live, Enumerable.Repeat(live, 5).ToArray()));
        // No game scene is started and the loop is not turned; the tests await the popup's methods
        // directly.
        _popup = PopupSigninSignup.Create(new UiSystem(new MainLoop()).Screen);
    }

    public async Task DisposeAsync()
    {
        await _host.DisposeAsync();
        _scope.Dispose();
        _data.Dispose();
    }

    private void Fill(string email, string password)
    {
        _popup.usernameInput.Text = email;
        _popup.passwordInput.Text = password;
    }

    [Theory]
    [InlineData("de-DE", "wrong-pass", "Anmeldung fehlgeschlagen. Ungültiges Konto oder falsches Passwort.")]
    [InlineData("zh-CN", "wrong-pass", "登录失败，密码错误。")]
    [InlineData("en", "wrong-pass", "Fail to login. Invalid account or wrong password.")]
    public async Task A_wrong_password_shows_the_localised_text_and_the_reset_link(string lang, string password, string shown)
    {
        // The account exists, so only the password can be the reason for the refusal.
        _host.Database.CreateUser("ana@example.com", "secret-1", null, null, null);
        _popup.Display(true, lang);
        Fill("ana@example.com", password);

        await _popup.SignIn();

        Assert.Equal(shown, _popup.errorMsg.Text);
        Assert.True(_popup.sendResetPasswod.ActiveSelf);
        Assert.True(_popup.isActive);
        // A failed sign-in must not leave a token behind.
        Assert.Equal("", SettingsStore.Shared.GetString("token"));
    }

    [Fact]
    public async Task An_unknown_address_shows_the_reset_link_and_its_reset_says_the_address_does_not_exist()
    {
        _popup.Display(true, "de-DE");
        Fill("nobody@example.com", "secret-1");

        // The refused sign-in is what brings up the reset link that the next step uses.
        await _popup.SignIn();
        Assert.True(_popup.sendResetPasswod.ActiveSelf);
        await _popup.SendResetPassword();

        // This text is English although the popup is shown in German.
        Assert.Equal("Email not exist.", _popup.errorMsg.Text);
        Assert.Empty(_host.Database.Messages());
    }

    [Fact]
    public async Task A_reset_for_a_known_address_records_the_email_and_keeps_the_popup_open()
    {
        _host.Database.CreateUser("ana@example.com", "secret-1", null, null, null);
        _popup.Display(true, "en");
        // A reset needs only the address, so the empty password must not be refused.
        Fill("ana@example.com", "");

        await _popup.SendResetPassword();

        Assert.Equal("", _popup.errorMsg.Text);
        Assert.True(_popup.isActive);
        Assert.Equal("reset", _host.Database.Messages().Single().Kind);
    }

    [Fact]
    public async Task A_sign_up_without_a_running_scene_stores_the_user_opens_play_time_and_closes()
    {
        // The popup takes the store and pack type for the play-time record from these statics, so
        // they are set before the sign-up.
        Render.App.App.storeId = 4;
        Render.App.App.storeGamePackType = "official_app";
        _popup.Display(true, "fr-FR");
        Fill("ana@example.com", "secret-1");

        await _popup.SignUp();

        Assert.False(_popup.isActive);
        Assert.Equal("Login", _popup.signinButtonText.Text);
        Assert.Contains("\"email\":\"ana@example.com\"", SettingsStore.Shared.GetString("user"));
        // The record can be opened after SignUp has returned, so its uuid is awaited for up to
        // about three seconds.
        for (var i = 0; i < 300 && SettingsStore.Shared.GetString("StorePlayTimeUUID") == ""; i++)
            await Task.Delay(10);
        var record = _host.Database.PlayTime(SettingsStore.Shared.GetString("StorePlayTimeUUID"))!;
        Assert.Equal(4L, record["store_id"]);
        Assert.Equal("official_app", record["type"]);
    }

    [Fact]
    public async Task Invalid_input_is_refused_before_anything_is_sent()
    {
        _popup.Display(true, "pt-BR");
        // The address lacks a dot after the @, while the password is one that other tests sign up
        // with, so the e-mail check alone is at work.
        Fill("ana@example", "secret-1");

        await _popup.SignUp();

        Assert.Equal("Digite um e-mail em formato válido.", _popup.errorMsg.Text);
        Assert.False(_popup.sendResetPasswod.ActiveSelf);
        // A full pool only rules out a failed request; the missing answering endpoint below also
        // rules out a successful one.
        Assert.Equal(5, Request.RemainingEndpoints);
        Assert.Null(Request.AnsweringEndpoint);
    }
}
