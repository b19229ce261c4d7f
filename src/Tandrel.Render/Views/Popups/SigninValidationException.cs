namespace Render.Views.Popups;

/// <summary>Input the sign-in popup refuses before asking the service; the message is a locale key such as "errMsg/usernameRequired".</summary>
public sealed class SigninValidationException(string key) : Exception(key);
