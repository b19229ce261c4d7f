/*
 * Builds one GraphQL document with its variables per operation, posts it through GraphqlApiAsync
 * and picks the result object out of the answer. Sign-in and registration both end in SignedIn,
 * which stores the token that PostAsync attaches to later requests, so the settings store is what
 * links the operations. Play time also works in two steps: AddStorePlayTime stores the uuid of a
 * new record and SetStorePlayTime reads it back to close that record. The sign-in and e-mail calls
 * let failures reach the caller, while the store and play-time calls turn them into an empty
 * object.
 */
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Storage;

namespace Render.Apis;

/// <summary>The operations of the player: sign-in, registration, e-mails, the store's configuration and play time.</summary>
public static partial class Request
{
    /// <summary>
    /// Names both the settings entry and the member of the user object. PostAsync reads the same
    /// entry by the literal "token", so a change here alone would leave requests without the bearer
    /// header.
    /// </summary>
    public const string TokenKey = "token";
    public const string UserKey = "user";
    /// <summary>
    /// Settings entry that carries the uuid of the play-time record from AddStorePlayTime to
    /// SetStorePlayTime.
    /// </summary>
    public const string PlayTimeKey = "StorePlayTimeUUID";

    /// <summary>The client technology, recorded with a registration.</summary>
    public const string ClientKind = "dotnet-desktop";

    /// <summary>
    /// SignedIn depends on two of the selected fields: without token an empty token is stored, and
    /// without email_verified no verification e-mail is requested.
    /// </summary>
    public const string FirebaseLoginDocument =
        "mutation($email: String!,$password: String!, $lang: String) { firebaseLogin(email: $email,password: $password,lang: $lang){ uuid, token, email, email_verified, firebase } }";

    public const string FirebaseSigninDocument =
        "mutation($email: String!,$password: String!,$lang: String, $register: UserRegisterInput) { firebaseSignin(email: $email,password: $password,lang: $lang,register:$register){ uuid, token, email, email_verified, firebase } }";

    public const string SendEmailVerificationDocument = "mutation($lang: String) { firebaseSendEmailVerification(lang: $lang) }";

    public const string SendPasswordResetEmailDocument =
        "mutation ( $email: String! $lang: String ) { firebaseSendPasswordResetEmail( email: $email, lang: $lang ) }";

    public const string GetStoreConfigDocument = "query ( $id: UInt! $path: String ) { getStoreConfig( id: $id path: $path ) }";

    /// <summary>
    /// The variable names must match the keys that AddStorePlayTime puts in its variables; uuid is
    /// selected because closing the record needs it.
    /// </summary>
    public const string AddStorePlayTimeDocument =
        "mutation ( $store_id: UInt! $type: String! $started_at: DateTime! $ended_at: DateTime! $client: String $device: String $meta: JSON ) { addStorePlayTime ( store_id: $store_id type: $type started_at: $started_at ended_at: $ended_at client: $client device: $device meta: $meta ) { uuid } }";

    public const string SetStorePlayTimeDocument =
        "mutation ( $uuid: UUID! $ended_at: DateTime! $status: UInt ) { setStorePlayTime ( uuid: $uuid ended_at: $ended_at status: $status ) { uuid } }";

    /// <summary>
    /// Completes with the user object, or null when the service gives none. A refused sign-in
    /// arrives as an ApiException from PostAsync, since its "code" is not "0".
    /// </summary>
    public static async Task<JObject?> FirebaseLogin(string username, string password, string? lang)
    {
        var answer = await GraphqlApiAsync(Body(FirebaseLoginDocument, new JObject { ["email"] = username, ["password"] = password, ["lang"] = lang }), null);
        return SignedIn(ResultAt(answer, "data.firebaseLogin"), lang);
    }

    /// <summary>
    /// Like FirebaseLogin, but also sends a register block holding the client kind, the language
    /// and the store the player came from.
    /// </summary>
    public static async Task<JObject?> FirebaseSignin(string username, string password, string? lang, int storeId)
    {
        var variables = new JObject
        {
            ["email"] = username,
            ["password"] = password,
            ["lang"] = lang,
            ["register"] = new JObject { ["type"] = ClientKind, ["meta"] = new JObject { ["lang"] = lang, ["storeId"] = storeId } },
        };
        var answer = await GraphqlApiAsync(Body(FirebaseSigninDocument, variables), null);
        return SignedIn(ResultAt(answer, "data.firebaseSignin"), lang);
    }

    /// <summary>
    /// Takes no address: the request identifies the user only by the stored token, so that must be
    /// saved first.
    /// </summary>
    public static async Task<JObject?> FirebaseSendEmailVerification(string? lang) =>
        ResultAt(await GraphqlApiAsync(Body(SendEmailVerificationDocument, new JObject { ["lang"] = lang }), null), "data.firebaseSendEmailVerification");

    public static async Task<JObject?> FirebaseSendPasswordResetEmail(string email, string? lang) =>
        ResultAt(await GraphqlApiAsync(Body(SendPasswordResetEmailDocument, new JObject { ["email"] = email, ["lang"] = lang }), null),
            "data.firebaseSendPasswordResetEmail");

    /// <summary>The store's configuration, or at <paramref name="path"/> a part of it; empty on any failure, null when the store has none.</summary>
    public static async Task<JObject?> GetStoreConfig(int id, string? path)
    {
        try
        {
            return ResultAt(await GraphqlApiAsync(Body(GetStoreConfigDocument, new JObject { ["id"] = id, ["path"] = path }), null), "data.getStoreConfig");
        }
        catch (Exception e) when (e is ApiException or InvalidCastException)
        {
            // Empty rather than null, so a caller can tell a failed request from a store without a
            // configuration.
            return new JObject();
        }
    }

    /// <summary>Opens a play-time record for the signed-in user and keeps its uuid; empty when not signed in or on any failure.</summary>
    public static async Task<JObject> AddStorePlayTime(int storeId, string? type)
    {
        try
        {
            // Checked before anything is posted, so a player who is not signed in causes no
            // request.
            if (string.IsNullOrWhiteSpace(SettingsStore.Shared.GetString(TokenKey)))
                return new JObject();
            // One instant serves as both start and end: the record opens with zero length, and
            // SetStorePlayTime later sends the real end.
            var now = Instant(State.UtcNow());
            var variables = new JObject
            {
                ["store_id"] = storeId,
                ["type"] = type,
                ["started_at"] = now,
                ["ended_at"] = now,
                ["client"] = "app",
                ["device"] = DeviceName,
                ["meta"] = new JObject { ["platform"] = Render.App.App.platformName },
            };
            var result = ResultAt(await GraphqlApiAsync(Body(AddStorePlayTimeDocument, variables), null), "data.addStorePlayTime");
            if (result == null)
                return new JObject();
            // Only a string uuid is kept; the result is returned either way.
            if (result["uuid"] is JValue { Type: JTokenType.String } uuid)
                SettingsStore.Shared.SetString(PlayTimeKey, (string)uuid!);
            return result;
        }
        catch (Exception e) when (e is ApiException or InvalidCastException)
        {
            return new JObject();
        }
    }

    /// <summary>Closes the open play-time record with a status; empty when none is open or on any failure.</summary>
    public static async Task<JObject> SetStorePlayTime(int status)
    {
        try
        {
            var uuid = SettingsStore.Shared.GetString(PlayTimeKey);
            if (string.IsNullOrWhiteSpace(uuid))
                return new JObject();
            var variables = new JObject { ["uuid"] = uuid, ["ended_at"] = Instant(State.UtcNow()), ["status"] = status };
            // A null result becomes an empty object here, so callers never receive null.
            return ResultAt(await GraphqlApiAsync(Body(SetStorePlayTimeDocument, variables), null), "data.setStorePlayTime") ?? new JObject();
        }
        catch (Exception e) when (e is ApiException or InvalidCastException)
        {
            return new JObject();
        }
    }

    /// <summary>The platform as the engine names it ("Android", "Linux", ...).</summary>
    public static string DeviceName =>
        OperatingSystem.IsAndroid() ? "Android"
        : OperatingSystem.IsIOS() ? "IPhonePlayer"
        : OperatingSystem.IsWindows() ? "WindowsPlayer"
        : OperatingSystem.IsMacOS() ? "OSXPlayer"
        : "LinuxPlayer";

    /// <summary>Keeps the token and the user record of a sign-in and asks for verification of an unverified address.</summary>
    private static JObject? SignedIn(JObject? user, string? lang)
    {
        if (user == null)
            return null;
        var settings = SettingsStore.Shared;
        // A missing or non-string token is stored as "", which AddStorePlayTime takes as not
        // signed in. This must come before VerifyQuietly, whose request reads the token from the
        // settings as it starts.
        settings.SetString(TokenKey, user[TokenKey] is JValue { Type: JTokenType.String } token ? (string)token! : "");
        // Only an explicit false asks for the e-mail; a missing or null email_verified does not.
        // The task is not awaited, so sign-in does not wait for the mail request.
        if (user["email_verified"] is JValue { Type: JTokenType.Boolean } verified && !(bool)verified)
            _ = VerifyQuietly(lang);
        settings.SetString(UserKey, user.ToString(Formatting.None));
        return user;
    }

    /// <summary>
    /// Nobody awaits this task, so the expected failures are caught and logged here; sign-in
    /// succeeds even when the e-mail request fails.
    /// </summary>
    private static async Task VerifyQuietly(string? lang)
    {
        try
        {
            await FirebaseSendEmailVerification(lang);
        }
        catch (Exception e) when (e is ApiException or InvalidCastException)
        {
            Log.Debug("The verification e-mail was not requested: " + e.Message);
        }
    }

    private static JObject Body(string document, JObject variables) => new() { ["query"] = document, ["variables"] = variables };

    /// <summary>The object at the path; null when absent; a type error for any other value.</summary>
    private static JObject? ResultAt(JObject answer, string path) => answer.SelectToken(path) switch
    {
        null or JValue { Type: JTokenType.Null } => null,
        JObject found => found,
        var other => throw new InvalidCastException($"The service's answer at {path} is a {other.Type}, not an object."),
    };

    /// <summary>
    /// Converts to UTC before formatting, so the text ends in "Z": 14:30 at +02:00 gives a time
    /// part of 12:30:00.0000000Z.
    /// </summary>
    private static string Instant(DateTimeOffset now) => now.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
}
