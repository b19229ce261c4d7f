/*
 * Runs an e-mail sign-in and sign-up form over a node tree that it is given or that SigninLayout
 * builds. The constructor looks up the widgets and attaches the handlers, so a tree lacking one of
 * them fails there. A button press or Enter leads to Submit, which validates the fields, calls the
 * request API, stores the returned user and closes the popup; SendResetPassword makes its own
 * checks and leaves it open. Failures travel as exceptions whose message serves as a text key,
 * which the catch blocks turn into the error line.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Render.Models.Db;
using Render.Scenes;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Events;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;
using Api = Render.Apis.Request;
using AppController = Render.App.App;

namespace Render.Views.Popups;

/// <summary>
/// The in-game sign-in and sign-up overlay: an e-mail and a password field, buttons to sign in, to
/// register and to close, an error line, a tip and a link that sends a password-reset e-mail, shown
/// after a sign-in fails with an unknown address or a wrong password. Its texts come from
/// <see cref="SigninTexts"/>. Tab moves between the fields and Enter signs in.
/// </summary>
public sealed class PopupSigninSignup : ISigninPopup
{
    public const int SortingOrder = 9999;
    public const string RootPath = "Popup/PopupSigninSignup/";
    public const int MinimumPasswordLength = 6;

    /// <summary>
    /// Matches from the first "@" to the end, so only the domain goes through the Punycode
    /// conversion and the part before it stays as typed.
    /// </summary>
    private static readonly Regex DomainPart = new("(@)(.+)$", RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));
    private static readonly Regex EmailShape = new(@"^[^@\s]+@[^@\s]+\.[^@\s]+$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(250));
    private static readonly IdnMapping Idn = new();

    private readonly UiNode _root;
    /// <summary>
    /// Null when the given root has no canvas; Display then leaves the sorting alone and only
    /// switches the node.
    /// </summary>
    private readonly UiCanvas? _canvas;

    /// <summary>
    /// These widget fields are assigned by Init during construction, which throws if one is
    /// missing, so they are set once the constructor has returned.
    /// </summary>
    public UiText title = null!;
    public UiText usernamePlaceholder = null!;
    public UiText passwordPlaceholder = null!;
    public UiText signinButtonText = null!;
    public UiText signupButtonText = null!;
    public UiText errorMsg = null!;
    public UiText tip = null!;
    public UiText sendResetPasswodText = null!;
    public UiInputField usernameInput = null!;
    public UiInputField passwordInput = null!;
    public UiButton signinButton = null!;
    public UiButton signupButton = null!;
    public UiButton closeButton = null!;
    public UiButton sendResetPasswodButton = null!;
    public UiNode sendResetPasswod = null!;

    private string _lang = "default";
    /// <summary>
    /// Both messages are refilled by SetLang, so they hold the language of its last call, not the
    /// one in use when a request began.
    /// </summary>
    public string signupSuccessMsg = "";
    public string sendResetPasswordSuccessMsg = "";

    /// <summary>Finds the widgets under "Popup/PopupSigninSignup/" of the tree and wires them.</summary>
    public PopupSigninSignup(UiNode root)
    {
        _root = root;
        _canvas = root.GetComponent<UiCanvas>();
        Init();
    }

    public static IReadOnlyDictionary<ELocaleType, IReadOnlyDictionary<string, string>> LangConfig => SigninTexts.LangConfig;

    /// <summary>The popup of the running game's host, when it has one.</summary>
    public static PopupSigninSignup? Singleton => Overlays.SigninPopup as PopupSigninSignup;

    public bool isActive { get; private set; }

    public GeScene? currentGeScene { get; set; }

    public string Lang => _lang;

    public UiNode Root => _root;

    /// <summary>Builds the overlay on its own canvas of the screen, hidden.</summary>
    public static PopupSigninSignup Create(UiScreen screen) => new(SigninLayout.Build(screen));

    /// <summary>
    /// The texts are set even when hiding, so the language passed with false replaces the current
    /// one.
    /// </summary>
    public void Display(bool display, string? lang)
    {
        SetLang(lang);
        if (_canvas != null)
        {
            _canvas.SortingOrder = SortingOrder;
            _canvas.OverrideSorting = true;
        }
        _root.SetActive(display);
        isActive = display;
    }

    /// <summary>
    /// Hiding this way also puts the texts and the two success messages back to the Default
    /// language.
    /// </summary>
    public void Close() => Display(false, "default");

    public void SetGeScene(GeScene? scene) => currentGeScene = scene;

    public void SetLang(string? lang)
    {
        // Brings both spellings to one form: "pt-BR" and "PT_BR" become "pt_br", and null becomes
        // "default".
        _lang = (lang ?? "default").Replace('-', '_').ToLowerInvariant();
        title.Text = GetLangConfigValue("title");
        usernamePlaceholder.Text = GetLangConfigValue("usernamePlaceholder");
        passwordPlaceholder.Text = GetLangConfigValue("passwordPlaceholder");
        signinButtonText.Text = GetLangConfigValue("signinButtonText");
        signupButtonText.Text = GetLangConfigValue("signupButtonText");
        sendResetPasswodText.Text = GetLangConfigValue("sendResetPasswodText");
        tip.Text = GetLangConfigValue("tipText");
        signupSuccessMsg = GetLangConfigValue("signupSuccessMsg");
        sendResetPasswordSuccessMsg = GetLangConfigValue("sendResetPasswordSuccessMsg");
    }

    /// <summary>The text of the key in the current language, else the Default text, else the key itself.</summary>
    public string GetLangConfigValue(string key)
    {
        // Accepts the enum name as declared or in lower case, so "pt_br" finds PT_BR. An unknown
        // name falls to Default here; a known locale without a table or without the key falls to
        // it below.
        if (!FastEnum<ELocaleType>.TryParse(_lang, EParseCase.Matched | EParseCase.Lower, out var locale))
            locale = ELocaleType.Default;
        if (LangConfig.TryGetValue(locale, out var texts) && texts.TryGetValue(key, out var text))
            return text;
        return LangConfig[ELocaleType.Default].TryGetValue(key, out var fallback) ? fallback : key;
    }

    /// <summary>An address with one "@", no blanks and a dot in its domain, once the domain is in its ASCII (Punycode) form.</summary>
    public static bool IsValidEmail(string? email)
    {
        if (string.IsNullOrWhiteSpace(email))
            return false;
        string ascii;
        try
        {
            ascii = DomainPart.Replace(email, m => m.Groups[1].Value + Idn.GetAscii(m.Groups[2].Value));
        }
        catch (Exception e) when (e is RegexMatchTimeoutException or ArgumentException)
        {
            Log.Error("The e-mail address cannot be checked: " + e.Message);
            return false;
        }
        try
        {
            return EmailShape.IsMatch(ascii);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>Clears the error line, then fails with the locale key of the first problem.</summary>
    public void Validate(string username, string password)
    {
        errorMsg.Text = "";
        // The order decides which message the user sees: missing fields first, then the shape of
        // the address, then the password length. With both fields empty, only the missing address
        // is reported.
        if (string.IsNullOrEmpty(username))
            throw new SigninValidationException("errMsg/usernameRequired");
        if (string.IsNullOrEmpty(password))
            throw new SigninValidationException("errMsg/passwordRequired");
        if (!IsValidEmail(username))
            throw new SigninValidationException("errMsg/usernameInvalid");
        // Five characters fail and six pass, for signing in as well as for registering.
        if (password.Length < MinimumPasswordLength)
            throw new SigninValidationException("errMsg/passwordInvalid");
    }

    public Task SignIn() => Submit(register: false);

    public Task SignUp() => Submit(register: true);

    /// <summary>
    /// Does not use Validate, since a reset needs no password. After success the popup stays open,
    /// so the user can sign in with the new password.
    /// </summary>
    public async Task SendResetPassword()
    {
        try
        {
            errorMsg.Text = "";
            var lang = GameLanguage();
            var email = usernameInput.Text;
            if (string.IsNullOrEmpty(email))
                throw new SigninValidationException("errMsg/usernameRequired");
            if (!IsValidEmail(email))
                throw new SigninValidationException("errMsg/usernameInvalid");
            await Api.FirebaseSendPasswordResetEmail(email, lang);
            // The popup is still showing here, so the job carries 32767, above the popup's own
            // 9999. Without a running scene the mail is still requested, but no message appears.
            if (currentGeScene != null)
                ShowMessage(new Job { action = "open", __sortOrder = 32767 }, sendResetPasswordSuccessMsg);
        }
        catch (Exception e)
        {
            // This service error has its own wording for a reset; another message is looked up as
            // a text key and, if no table has it, shown unchanged.
            errorMsg.Text = e.Message == SigninTexts.EmailNotFound ? GetLangConfigValue("errMsg/emailNotExist") : GetLangConfigValue(e.Message);
        }
    }

    /// <summary>
    /// Shared path of both buttons and of Enter. Validation runs inside the try, so its exceptions
    /// reach the error line just as service failures do, and the popup then stays open.
    /// </summary>
    private async Task Submit(bool register)
    {
        try
        {
            var lang = GameLanguage();
            var email = usernameInput.Text;
            var password = passwordInput.Text;
            Validate(email, password);
            // Despite its name, FirebaseSignin is the registering call and also takes the store
            // id; FirebaseLogin signs in an existing user.
            var user = register
                ? await Api.FirebaseSignin(email, password, lang, AppController.storeId)
                : await Api.FirebaseLogin(email, password, lang);
            // Not awaited, so recording the play time does not delay closing; OpenPlayTime catches
            // its own failures, which therefore do not reach the error line.
            _ = OpenPlayTime();
            // Keeps the user as compact JSON under Api.UserKey; a null result is stored as the
            // text "null".
            SettingsStore.Shared.SetString(Api.UserKey, user?.ToString(Formatting.None) ?? "null");
            // Must come before Close, which resets the language and would replace signupSuccessMsg
            // with the Default text.
            if (register && currentGeScene != null)
                ShowMessage(new Job { action = "open" }, signupSuccessMsg);
            Close();
        }
        catch (Exception e)
        {
            errorMsg.Text = GetLangConfigValue(e.Message);
            // Searches within the message, so the reset link also appears when the service adds
            // details around either code.
            if (e.Message.Contains(SigninTexts.InvalidPassword, StringComparison.Ordinal) || e.Message.Contains(SigninTexts.EmailNotFound, StringComparison.Ordinal))
                sendResetPasswod.SetActive(true);
        }
    }

    private static async Task OpenPlayTime()
    {
        try
        {
            await Api.AddStorePlayTime(AppController.storeId, AppController.storeGamePackType);
        }
        catch (Exception e)
        {
            Log.Debug("The play time was not recorded: " + e.Message);
        }
    }

    /// <summary>
    /// Does nothing when there is no scene or its model has no RunPluginJob handler.
    /// </summary>
    private void ShowMessage(Job job, string message) =>
        currentGeScene?.model.RunPluginJob?.Invoke("message", job, new Dictionary<string, JToken> { ["message"] = message });

    /// <summary>
    /// The language selected in the game, sent with the requests; it is independent of _lang, which
    /// only chooses the popup's own texts. Exceptions outside the filter go on to the caller's
    /// catch.
    /// </summary>
    private static string GameLanguage()
    {
        try
        {
            return JsonText.Of(Db.Get("sys.env.selectLanguage.1", false));
        }
        catch (Exception e) when (e is InvalidOperationException or KeyNotFoundException or NullReferenceException)
        {
            // No game database (the popup outside a game): the service takes its own default.
            return "";
        }
    }

    private void Init()
    {
        // Stops construction with the full path of the missing widget. The lookups come before the
        // listeners, so a broken tree fails before a handler is attached.
        T Find<T>(string path) where T : class =>
            Node(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The sign-in popup has no {typeof(T).Name} at {RootPath}{path}.");
        title = Find<UiText>("Title");
        usernameInput = Find<UiInputField>("Username");
        usernamePlaceholder = Find<UiText>("Username/Placeholder");
        passwordInput = Find<UiInputField>("Password");
        passwordPlaceholder = Find<UiText>("Password/Placeholder");
        signinButton = Find<UiButton>("SignInButton");
        signinButtonText = Find<UiText>("SignInButton/Text");
        signupButton = Find<UiButton>("SignUpButton");
        signupButtonText = Find<UiText>("SignUpButton/Text");
        closeButton = Find<UiButton>("CloseButton");
        errorMsg = Find<UiText>("ErrorMsg");
        tip = Find<UiText>("Tip");
        // The node is kept besides its button because Submit switches the whole link on, label
        // included.
        sendResetPasswod = Node("ResetPassword") ?? throw new InvalidOperationException($"The sign-in popup has no {RootPath}ResetPassword.");
        sendResetPasswodButton = Find<UiButton>("ResetPassword");
        sendResetPasswodText = Find<UiText>("ResetPassword/Text");
        // Set here too, so that a tree not built by SigninLayout also masks the password.
        passwordInput.ContentType = InputContentType.Password;

        signinButton.OnClick.AddListener(_ => Observe(SignIn()));
        signupButton.OnClick.AddListener(_ => Observe(SignUp()));
        closeButton.OnClick.AddListener(_ => Close());
        sendResetPasswodButton.OnClick.AddListener(_ => Observe(SendResetPassword()));
        // The two fields hand the selection to each other, so Tab goes round between them.
        usernameInput.OnTab.AddListener(data => data.System.SetSelected(passwordInput.Node, data.Input));
        passwordInput.OnTab.AddListener(data => data.System.SetSelected(usernameInput.Node, data.Input));
        usernameInput.OnSubmit.AddListener(_ => Observe(SignIn()));
        passwordInput.OnSubmit.AddListener(_ => Observe(SignIn()));
        errorMsg.Text = "";
        tip.Text = "";
    }

    /// <summary>A node at a path under "Popup/PopupSigninSignup/", given the "Popup" node or a node above it.</summary>
    private UiNode? Node(string path)
    {
        // With a root named "Popup", "Popup/PopupSigninSignup/Title" is first sought as
        // "PopupSigninSignup/Title", since Find starts below the root. The full path is tried if
        // that fails, and directly for a root of another name.
        var full = RootPath + path;
        var own = _root.Name + "/";
        return full.StartsWith(own, StringComparison.Ordinal) ? _root.Find(full[own.Length..]) ?? _root.Find(full) : _root.Find(full);
    }

    // The handlers catch their own failures; this only makes sure nothing is left unobserved.
    private static async void Observe(Task task)
    {
        // An exception leaving an async void method cannot be caught by its caller, so whatever
        // escapes the task is logged here.
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Log.Error("The sign-in popup failed: " + e);
        }
    }
}
