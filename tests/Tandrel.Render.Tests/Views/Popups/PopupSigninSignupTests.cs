/*
 * Exercises the popup without a window, on a UI system and loop built anew for each test. Validate
 * reports a problem by throwing an exception whose message is a text key, and GetLangConfigValue
 * turns such a key into words. SetLang or Display chooses the language that this lookup uses. One
 * test compares the language tables themselves, and the last plays scripted clicks and keys
 * through a headless backend to reach the fields as a user would.
 */
using Render.Views;
using Render.Views.Popups;
using Tandrel.Engine.Input;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Services;
using Tandrel.Engine.Ui;

namespace Render.Tests.Views.Popups;

/// <summary>The sign-in popup's texts, its checks of the input, and moving between its fields.</summary>
public sealed class PopupSigninSignupTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scope is open before the UI
    /// system and the popup are created. Dispose closes it after each test.
    /// </summary>
    private readonly ServiceScope _scope = ServiceScope.Begin("test");
    private readonly MainLoop _loop = new();
    private readonly UiSystem _ui;
    private readonly PopupSigninSignup _popup;

    public PopupSigninSignupTests()
    {
        _ui = new UiSystem(_loop);
        _popup = PopupSigninSignup.Create(_ui.Screen);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The order of checks is empty name, empty password, form of the name, length of the password.
    /// "ana" with "12345" is wrong twice and reports the name. Five characters are too few and six
    /// are enough. Addresses outside ASCII are accepted.
    /// </summary>
    [Theory]
    [InlineData("", "", "errMsg/usernameRequired")]
    [InlineData("", "secret-1", "errMsg/usernameRequired")]
    [InlineData("ana@example.com", "", "errMsg/passwordRequired")]
    [InlineData("ana", "12345", "errMsg/usernameInvalid")]
    [InlineData("ana@example", "secret-1", "errMsg/usernameInvalid")]
    [InlineData("ana@@example.com", "secret-1", "errMsg/usernameInvalid")]
    [InlineData("an a@example.com", "secret-1", "errMsg/usernameInvalid")]
    [InlineData("ana@example.com", "12345", "errMsg/passwordInvalid")]
    [InlineData("ana@example.com", "123456", null)]
    [InlineData("ANA@Example.COM", "123456", null)]
    [InlineData("jörg@bücher.de", "123456", null)]
    [InlineData("ana@例え.テスト", "123456", null)]
    public void Validation_reports_the_first_problem(string username, string password, string? key)
    {
        // Stale text is put in first because Validate must clear it whether or not it then throws.
        _popup.errorMsg.Text = "old";

        // Record.Exception gives null when nothing is thrown, so a null key in a row means that
        // the input is accepted.
        var failure = Record.Exception(() => _popup.Validate(username, password));

        Assert.Equal(key, failure?.Message);
        Assert.Equal("", _popup.errorMsg.Text);
    }

    /// <summary>
    /// "xn--bcher-kva.de" is the converted form of a domain with an umlaut and passes, while the
    /// umlaut domain without a dot stays invalid after conversion. A domain that cannot be
    /// converted, such as one holding a null character, must give false and not an exception.
    /// </summary>
    [Theory]
    [InlineData(" ", false)]
    [InlineData("a@b.co", true)]
    [InlineData("a@xn--bcher-kva.de", true)]
    [InlineData("a@b\u00fccher", false)]
    [InlineData("a@.", false)]
    [InlineData("a@-invalid-\u0000.de", false)]
    public void The_email_check_converts_the_domain_first(string email, bool valid) =>
        Assert.Equal(valid, PopupSigninSignup.IsValidEmail(email));

    /// <summary>
    /// The Portuguese title and the Japanese reset text are missing from their tables and come from
    /// Default. A key that no table has, such as a raw error message, is returned as it is, so
    /// unknown failures still show something. German and Chinese hold errMsg/emailNotExist
    /// themselves, though in English.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "usernamePlaceholder", "Endereço de e-mail")]
    [InlineData("pt-BR", "title", "Tandrel")]
    [InlineData("it-IT", "signinButtonText", "Login")]
    [InlineData("nl-NL", "signupButtonText", "Sign Up")]
    [InlineData(null, "title", "Tandrel")]
    [InlineData("de-DE", "errMsg/emailNotExist", "Email not exist.")]
    [InlineData("zh-CN", "errMsg/emailNotExist", "Email not exist.")]
    [InlineData("zh-CN", "INVALID_PASSWORD", "登录失败，密码错误。")]
    [InlineData("zh-CN", "EMAIL_NOT_FOUND", "登录失败，账号不存在。")]
    [InlineData("ZH_TW", "signinButtonText", "登入")]
    [InlineData("ja-JP", "sendResetPasswodText", "Send reset password email")]
    [InlineData("tr-TR", "sendResetPasswodText", "Şifre sıfırlama e-postası gönder")]
    [InlineData("fr-FR", "INVALID_PASSWORD", "Échec de la connexion. Compte invalide ou mot de passe incorrect.")]
    [InlineData("fr-FR", "some transport error", "some transport error")]
    public void Texts_come_from_the_language_then_the_default_then_the_key(string? lang, string key, string text)
    {
        _popup.SetLang(lang);

        Assert.Equal(text, _popup.GetLangConfigValue(key));
    }

    [Fact]
    public void Every_language_defines_exactly_its_keys()
    {
        // Default must be complete, because the other tables are measured against it and fall back
        // to it.
        var all = SigninTexts.LangConfig[ELocaleType.Default].Keys.ToHashSet();
        var common = new[]
        {
            "usernamePlaceholder", "passwordPlaceholder", "signinButtonText", "signupButtonText", "tipText", "errMsg/usernameRequired",
            "errMsg/usernameInvalid", "errMsg/passwordRequired", "errMsg/passwordInvalid", "signupSuccessMsg",
            SigninTexts.TooManyAttempts, SigninTexts.InvalidPassword, SigninTexts.EmailNotFound,
        };
        foreach (var locale in Enum.GetValues<ELocaleType>())
        {
            var keys = SigninTexts.LangConfig[locale].Keys.ToHashSet();
            // English, Italian and Polish have empty tables and rely wholly on Default. A locale
            // added to the enumeration lands in the last arm and must define exactly the common
            // keys, unless it gets an arm of its own.
            var expected = locale switch
            {
                ELocaleType.Default => all,
                ELocaleType.EN_US or ELocaleType.IT_IT or ELocaleType.PL_PL => new HashSet<string>(),
                ELocaleType.DE_DE => common.Append("errMsg/emailNotExist").ToHashSet(),
                ELocaleType.TR_TR or ELocaleType.VI_VN or ELocaleType.ZH_CN or ELocaleType.ZH_TW => all.Where(k => k != "title").ToHashSet(),
                _ => common.ToHashSet(),
            };
            Assert.True(expected.SetEquals(keys), locale.ToString());
            // Outside the two Chinese tables a wrong password and an unknown account must read the
            // same, so the message does not reveal which it was. The key check skips the empty
            // tables, where indexing would throw.
            if (locale is not (ELocaleType.ZH_CN or ELocaleType.ZH_TW) && keys.Contains(SigninTexts.InvalidPassword))
                Assert.Equal(SigninTexts.LangConfig[locale][SigninTexts.InvalidPassword], SigninTexts.LangConfig[locale][SigninTexts.EmailNotFound]);
        }
    }

    [Fact]
    public void Display_shows_it_on_top_in_the_language_and_close_brings_back_the_default_texts()
    {
        _popup.Display(true, "ja-JP");
        Assert.True(_popup.isActive);
        Assert.True(_popup.Root.ActiveSelf);
        Assert.Equal(PopupSigninSignup.SortingOrder, _popup.Root.GetComponent<UiCanvas>()!.SortingOrder);
        Assert.Equal("ログイン", _popup.signinButtonText.Text);
        Assert.Equal("ja_jp", _popup.Lang);

        _popup.Close();

        Assert.False(_popup.isActive);
        Assert.False(_popup.Root.ActiveSelf);
        // Closing puts the Default text back, so a later opening does not start out in Japanese.
        Assert.Equal("Login", _popup.signinButtonText.Text);
        Assert.False(_popup.sendResetPasswod.ActiveSelf);
    }

    [Fact]
    public void Typing_goes_into_the_fields_tab_moves_on_and_the_password_is_masked()
    {
        var backend = new HeadlessBackend(_loop, 30);
        _popup.Display(true, "en");
        // The point lies 200 design units above the centre and must fall on the username field, or
        // the first text would go nowhere. It is converted because the script clicks in screen
        // coordinates.
        var at = _ui.Screen.DesignToScreen(new System.Numerics.Vector2(960, 540 - 200));
        _ui.Script.Click(0, at.X, at.Y).Type(100, "ana@example.com").KeyDown(200, Key.Tab).KeyUp(230, Key.Tab).Type(300, "secret-1");
        // The last scripted entry starts at 300, so the run of 0.4 s has to reach beyond it.
        // Shortening it would lose the password.
        backend.Run(backend.FramesFor(0.4));

        Assert.Equal("ana@example.com", _popup.usernameInput.Text);
        Assert.Equal("secret-1", _popup.passwordInput.Text);
        // Only the displayed component is masked, one asterisk for each of the eight characters,
        // while the field keeps the real text.
        Assert.Equal("********", _popup.passwordInput.TextComponent!.Text);
        Assert.Same(_popup.passwordInput.Node, _ui.Events.CurrentSelected);
    }
}
