using Newtonsoft.Json.Linq;
using Platform.Store;
using Tandrel.Engine.Storage;

namespace Platform.Data;

/// <summary>
/// The signed-in user. The bearer token lives in the settings store under "token", shared with the
/// player's service client, so a sign-in in either place signs the other in too.
/// </summary>
public static class Me
{
    public const string TokenKey = Render.Apis.Request.TokenKey;

    public const string SignInDocument =
        "mutation($email: String!,$password: String!) { firebaseLogin(email: $email,password: $password){ uuid, token, email, email_verified } }";

    public const string MeDocument = "query { me{ email } }";

    /// <summary>The user record, or none; setting it raises <see cref="Updated"/>.</summary>
    public static JObject? User { get => StoreState.Current.User.Value; set => StoreState.Current.User.Set(value); }

    public static event Action<JObject?>? Updated
    {
        add => StoreState.Current.User.Listeners.Add(value);
        remove => StoreState.Current.User.Listeners.Remove(value);
    }

    /// <summary>Removes every listener of <see cref="Updated"/>.</summary>
    public static void Init() => StoreState.Current.User.Listeners.Clear();

    /// <summary>Signs in, keeps the token, moves to the page "My"; none when the service refused.</summary>
    public static async Task<JObject?> SignIn(string? username, string? password)
    {
        var answer = await StoreQuery.Send(SignInDocument, new JObject { ["email"] = username ?? "", ["password"] = password ?? "" });
        if (StoreQuery.Failed(answer))
            return null;
        SettingsStore.Shared.SetString(TokenKey, StoreQuery.StringAt(answer, "data.firebaseLogin.token"));
        User = answer.SelectToken("data.firebaseLogin") as JObject;
        await Broadcast.Page.SetPage("My");
        return User;
    }

    /// <summary>Forgets the user and the token, then moves to the page "Main".</summary>
    public static async Task SignOut()
    {
        User = null;
        SettingsStore.Shared.DeleteKey(TokenKey);
        await Broadcast.Page.SetPage("Main");
    }

    /// <summary>
    /// The user: none without a token; the kept record (raising <see cref="Updated"/>) when there is
    /// one; else asked of the service. A failed question clears the token, so the user counts as
    /// signed out.
    /// </summary>
    public static async Task<JObject?> GetMe()
    {
        if (string.IsNullOrEmpty(SettingsStore.Shared.GetString(TokenKey)))
            return User;
        if (User is { } kept)
        {
            StoreState.Current.User.Raise();
            return kept;
        }
        var answer = await StoreQuery.Send(MeDocument);
        if (StoreQuery.Failed(answer))
        {
            SettingsStore.Shared.DeleteKey(TokenKey);
            return null;
        }
        User = answer.SelectToken("data.me") as JObject;
        return User;
    }
}
