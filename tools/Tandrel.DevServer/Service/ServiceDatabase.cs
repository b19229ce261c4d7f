/*
 * Keeps users, sessions, one-time codes, recorded e-mails, play times and the catalogue in SQLite.
 * Public methods pass SQL and named values to Execute, Query or QueryOne, which open a connection
 * for the one call and dispose it, so no connection is held between calls. Catalogue entries and
 * configurations are stored as compact JSON text and parsed again on reading. Expiry and lock
 * times are compared with Now, which comes from the injected clock. IssueToken pairs with
 * UserByToken and IssueCode with RedeemCode: the plain text goes out once, and later lookups
 * compare hashes.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace Tandrel.DevServer.Service;

/// <summary>
/// The service's SQLite database, one file under the server's data folder; its tables are created on
/// first start. Every statement takes its values as parameters, never spliced into the SQL text.
/// Tokens and one-time codes are random and only their SHA-256 hashes are stored.
/// </summary>
public sealed class ServiceDatabase
{
    public const string FileName = "service.db";
    /// <summary>
    /// Counted from the moment of issue; using a token does not extend it.
    /// </summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromDays(30);
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromHours(24);
    public const int AttemptsBeforeLock = 5;
    public static readonly TimeSpan LockTime = TimeSpan.FromMinutes(15);

    private readonly string _connectionString;
    /// <summary>
    /// Source of the current time for expiry, locks and creation stamps; the system clock when the
    /// constructor gets none.
    /// </summary>
    private readonly TimeProvider _time;

    public ServiceDatabase(string dataFolder, TimeProvider? time = null)
    {
        Directory.CreateDirectory(dataFolder);
        // The folder must exist before SQLite can create the file in it, and the connection string
        // must be set before CreateSchema opens the first connection.
        FilePath = Path.Combine(dataFolder, FileName);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        _time = time ?? TimeProvider.System;
        CreateSchema();
    }

    public string FilePath { get; }

    /// <summary>
    /// Whole Unix seconds, the unit of the INTEGER columns created_at, expires_at and locked_until.
    /// The start and end of a play time are text instead.
    /// </summary>
    private long Now => _time.GetUtcNow().ToUnixTimeSeconds();

    private void CreateSchema() => Execute("""
        PRAGMA journal_mode = WAL;
        CREATE TABLE IF NOT EXISTS users (
            id INTEGER PRIMARY KEY, uuid TEXT NOT NULL UNIQUE, email TEXT NOT NULL UNIQUE COLLATE NOCASE,
            salt BLOB NOT NULL, password_hash BLOB NOT NULL, iterations INTEGER NOT NULL,
            email_verified INTEGER NOT NULL DEFAULT 0, lang TEXT, register_type TEXT, register_meta TEXT,
            failed_attempts INTEGER NOT NULL DEFAULT 0, locked_until INTEGER NOT NULL DEFAULT 0, created_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS tokens (
            token_hash TEXT PRIMARY KEY, user_id INTEGER NOT NULL REFERENCES users(id), expires_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS codes (
            code_hash TEXT PRIMARY KEY, user_id INTEGER NOT NULL REFERENCES users(id), kind TEXT NOT NULL, expires_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS messages (
            id INTEGER PRIMARY KEY, recipient TEXT NOT NULL, kind TEXT NOT NULL, subject TEXT NOT NULL, body TEXT NOT NULL, created_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS store_configs (store_id INTEGER PRIMARY KEY, config TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS play_times (
            uuid TEXT PRIMARY KEY, user_id INTEGER NOT NULL REFERENCES users(id), store_id INTEGER NOT NULL, type TEXT NOT NULL,
            started_at TEXT NOT NULL, ended_at TEXT NOT NULL, client TEXT, device TEXT, meta TEXT, status INTEGER);
        CREATE TABLE IF NOT EXISTS stores (id INTEGER PRIMARY KEY, type INTEGER NOT NULL, entry TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS platform_apps (id INTEGER PRIMARY KEY, uuid TEXT NOT NULL UNIQUE, platform_id INTEGER NOT NULL, entry TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS apps (uuid TEXT PRIMARY KEY, user_uuid TEXT NOT NULL, entry TEXT NOT NULL, game_data TEXT, created_at INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS bundle_urls (owner_kind TEXT NOT NULL, owner TEXT NOT NULL, os TEXT NOT NULL, address TEXT NOT NULL,
            PRIMARY KEY (owner_kind, owner, os));
        """);

    // ---- users and sign-in ----

    /// <summary>Registers a user; fails with "EMAIL_EXISTS" when the address is taken.</summary>
    public ServiceUser CreateUser(string email, string password, string? lang, string? registerType, string? registerMeta)
    {
        var (salt, hash, iterations) = PasswordHasher.Hash(password);
        var uuid = Guid.NewGuid().ToString();
        try
        {
            Execute("""
                INSERT INTO users (uuid, email, salt, password_hash, iterations, lang, register_type, register_meta, created_at)
                VALUES ($uuid, $email, $salt, $hash, $iterations, $lang, $type, $meta, $now)
                """,
                ("$uuid", uuid), ("$email", email), ("$salt", salt), ("$hash", hash), ("$iterations", iterations),
                ("$lang", lang), ("$type", registerType), ("$meta", registerMeta), ("$now", Now));
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19)
        {
            // The UNIQUE rule on the address does the duplicate check: the INSERT itself fails
            // with SQLite's constraint error, so no lookup is needed beforehand.
            throw new ServiceFault(ServiceFault.EmailExists);
        }
        // Read back because the row id is assigned by SQLite during the INSERT.
        return FindUserByEmail(email)!;
    }

    public ServiceUser? FindUserByEmail(string email) =>
        QueryOne("SELECT id, uuid, email, email_verified FROM users WHERE email = $email", ReadUser, ("$email", email));

    /// <summary>
    /// Checks a password. After <see cref="AttemptsBeforeLock"/> wrong ones in a row the account is
    /// locked for <see cref="LockTime"/>; a password reset unlocks it.
    /// </summary>
    public ServiceUser SignIn(string email, string password)
    {
        // Reads the row directly instead of through ReadUser, since the salt, hash and lock
        // columns are needed here and are not part of a ServiceUser.
        var rows = Query("SELECT id, salt, password_hash, iterations, failed_attempts, locked_until FROM users WHERE email = $email",
            r => (Id: r.GetInt64(0), Salt: (byte[])r[1], Hash: (byte[])r[2], Iterations: r.GetInt32(3), Failed: r.GetInt32(4), LockedUntil: r.GetInt64(5)),
            ("$email", email));
        if (rows.Count == 0)
            throw new ServiceFault(ServiceFault.EmailNotFound);
        var user = rows[0];
        // Comes before the password check, so during a lock even the right password is refused and
        // further tries are not counted.
        if (user.LockedUntil > Now)
            throw new ServiceFault(ServiceFault.TooManyAttempts);
        if (!PasswordHasher.Verify(password, user.Salt, user.Hash, user.Iterations))
        {
            var failed = user.Failed + 1;
            // With four failures stored, the next wrong password makes five: the account is locked
            // until Now + 900 seconds and the counter is stored as 0, so five fresh tries follow
            // once the lock has run out. With two stored, the counter becomes 3 and the lock time
            // stays 0.
            var lockedUntil = failed >= AttemptsBeforeLock ? Now + (long)LockTime.TotalSeconds : 0;
            Execute("UPDATE users SET failed_attempts = $failed, locked_until = $until WHERE id = $id",
                ("$failed", lockedUntil > 0 ? 0 : failed), ("$until", lockedUntil), ("$id", user.Id));
            throw new ServiceFault(ServiceFault.InvalidPassword);
        }
        // Clearing the counter on success is what makes the limit apply to failures in a row.
        Execute("UPDATE users SET failed_attempts = 0, locked_until = 0 WHERE id = $id", ("$id", user.Id));
        return UserById(user.Id)!;
    }

    public ServiceUser? UserById(long id) =>
        QueryOne("SELECT id, uuid, email, email_verified FROM users WHERE id = $id", ReadUser, ("$id", id));

    /// <summary>A new bearer token for the user; only its hash is kept.</summary>
    public string IssueToken(ServiceUser user)
    {
        var token = RandomText();
        // The row holds the hash and the expiry, so the plain token can't be read back later; the
        // caller must pass on the returned text.
        Execute("INSERT INTO tokens (token_hash, user_id, expires_at) VALUES ($hash, $user, $expires)",
            ("$hash", HashOf(token)), ("$user", user.Id), ("$expires", Now + (long)TokenLifetime.TotalSeconds));
        return token;
    }

    /// <summary>The user a bearer token belongs to, or null when it is unknown or expired.</summary>
    public ServiceUser? UserByToken(string token) =>
        QueryOne("""
            SELECT u.id, u.uuid, u.email, u.email_verified FROM tokens t JOIN users u ON u.id = t.user_id
            WHERE t.token_hash = $hash AND t.expires_at > $now
            """, ReadUser, ("$hash", HashOf(token)), ("$now", Now));

    // ---- one-time codes behind the links of the recorded e-mails ----

    public string IssueCode(ServiceUser user, string kind)
    {
        // Works like IssueToken, with the shorter CodeLifetime and a kind that RedeemCode must be
        // given again. Earlier codes of the user stay valid until they are used or expire.
        var code = RandomText();
        Execute("INSERT INTO codes (code_hash, user_id, kind, expires_at) VALUES ($hash, $user, $kind, $expires)",
            ("$hash", HashOf(code)), ("$user", user.Id), ("$kind", kind), ("$expires", Now + (long)CodeLifetime.TotalSeconds));
        return code;
    }

    /// <summary>Uses up a code of the kind; the user it was for, or null when it is unknown, used or expired.</summary>
    public ServiceUser? RedeemCode(string code, string kind)
    {
        var hash = HashOf(code);
        // The cast to long? matters: QueryOne returns the default of its type when no row matches,
        // which is null here but would be 0 for a plain long.
        var userId = QueryOne("SELECT user_id FROM codes WHERE code_hash = $hash AND kind = $kind AND expires_at > $now",
            r => (long?)r.GetInt64(0), ("$hash", hash), ("$kind", kind), ("$now", Now));
        if (userId == null)
            return null;
        // Deleting the row makes the code good for one use.
        Execute("DELETE FROM codes WHERE code_hash = $hash", ("$hash", hash));
        return UserById(userId.Value);
    }

    public void MarkVerified(ServiceUser user) =>
        Execute("UPDATE users SET email_verified = 1 WHERE id = $id", ("$id", user.Id));

    /// <summary>Sets a new password, unlocks the account and ends every session of the user.</summary>
    public void SetPassword(ServiceUser user, string password)
    {
        var (salt, hash, iterations) = PasswordHasher.Hash(password);
        // The new hash is stored together with its own salt and iteration count, since Verify
        // needs exactly these three to derive the same bytes again.
        Execute("UPDATE users SET salt = $salt, password_hash = $hash, iterations = $iterations, failed_attempts = 0, locked_until = 0 WHERE id = $id",
            ("$salt", salt), ("$hash", hash), ("$iterations", iterations), ("$id", user.Id));
        // Without their rows, tokens issued earlier no longer resolve in UserByToken, so the user
        // has to sign in again everywhere.
        Execute("DELETE FROM tokens WHERE user_id = $id", ("$id", user.Id));
    }

    // ---- recorded e-mails ----

    public void RecordMessage(string to, string kind, string subject, string body) =>
        Execute("INSERT INTO messages (recipient, kind, subject, body, created_at) VALUES ($to, $kind, $subject, $body, $now)",
            ("$to", to), ("$kind", kind), ("$subject", subject), ("$body", body), ("$now", Now));

    /// <summary>
    /// Ascending by id, which MailPages relies on when it reverses the list. The "u" format gives
    /// UTC text such as "1970-01-01 00:00:00Z" for a stored 0.
    /// </summary>
    public IReadOnlyList<RecordedMessage> Messages() =>
        Query("SELECT id, recipient, kind, subject, body, created_at FROM messages ORDER BY id", r => new RecordedMessage(
            r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4),
            DateTimeOffset.FromUnixTimeSeconds(r.GetInt64(5)).ToString("u", CultureInfo.InvariantCulture)));

    // ---- store configuration and play time ----

    public void SetStoreConfig(long storeId, JObject config) =>
        Execute("INSERT INTO store_configs (store_id, config) VALUES ($id, $config) ON CONFLICT(store_id) DO UPDATE SET config = excluded.config",
            ("$id", storeId), ("$config", config.ToString(Newtonsoft.Json.Formatting.None)));

    /// <summary>
    /// Null when nothing is stored for the store.
    /// </summary>
    public JObject? StoreConfig(long storeId) =>
        QueryOne("SELECT config FROM store_configs WHERE store_id = $id", r => JObject.Parse(r.GetString(0)), ("$id", storeId));

    /// <summary>
    /// Stores both times as the text the caller hands in, so the caller settles their format. The
    /// status column stays NULL until SetPlayTime writes it.
    /// </summary>
    public string AddPlayTime(ServiceUser user, long storeId, string type, string startedAt, string endedAt, string? client, string? device, string? meta)
    {
        var uuid = Guid.NewGuid().ToString();
        Execute("""
            INSERT INTO play_times (uuid, user_id, store_id, type, started_at, ended_at, client, device, meta)
            VALUES ($uuid, $user, $store, $type, $started, $ended, $client, $device, $meta)
            """,
            ("$uuid", uuid), ("$user", user.Id), ("$store", storeId), ("$type", type), ("$started", startedAt),
            ("$ended", endedAt), ("$client", client), ("$device", device), ("$meta", meta));
        return uuid;
    }

    /// <summary>Closes a play-time record of the user's own; false when the user has none with that uuid.</summary>
    public bool SetPlayTime(ServiceUser user, string uuid, string endedAt, long? status) =>
        Execute("UPDATE play_times SET ended_at = $ended, status = $status WHERE uuid = $uuid AND user_id = $user",
            ("$ended", endedAt), ("$status", status), ("$uuid", uuid), ("$user", user.Id)) == 1;

    /// <summary>The stored columns of a play-time record, for checks and the development page.</summary>
    public IReadOnlyDictionary<string, object?>? PlayTime(string uuid) =>
        QueryOne("SELECT * FROM play_times WHERE uuid = $uuid", r =>
        {
            var row = new Dictionary<string, object?>();
            // Database nulls become plain null, so callers need not know DBNull.
            for (var i = 0; i < r.FieldCount; i++)
                row[r.GetName(i)] = r.IsDBNull(i) ? null : r.GetValue(i);
            return (IReadOnlyDictionary<string, object?>)row;
        }, ("$uuid", uuid));

    // ---- the catalogue ----

    public void PutStore(long id, long type, JObject entry) =>
        Execute("INSERT OR REPLACE INTO stores (id, type, entry) VALUES ($id, $type, $entry)",
            ("$id", id), ("$type", type), ("$entry", entry.ToString(Newtonsoft.Json.Formatting.None)));

    /// <summary>
    /// Filters in memory after reading the table. A null collection means no restriction, while an
    /// empty one matches nothing: ids [3, 7] with types null returns stores 3 and 7 of whatever
    /// type, in id order.
    /// </summary>
    public IReadOnlyList<JObject> Stores(IReadOnlyCollection<long>? ids, IReadOnlyCollection<long>? types) =>
        Query("SELECT id, type, entry FROM stores ORDER BY id", r => (Id: r.GetInt64(0), Type: r.GetInt64(1), Entry: r.GetString(2)))
            .Where(s => (ids == null || ids.Contains(s.Id)) && (types == null || types.Contains(s.Type)))
            .Select(s => JObject.Parse(s.Entry)).ToList();

    /// <summary>
    /// REPLACE acts on each unique column: a row with the same id goes, and so does a row with the
    /// same uuid under another id.
    /// </summary>
    public void PutPlatformApp(long id, string uuid, long platformId, JObject entry) =>
        Execute("INSERT OR REPLACE INTO platform_apps (id, uuid, platform_id, entry) VALUES ($id, $uuid, $platform, $entry)",
            ("$id", id), ("$uuid", uuid), ("$platform", platformId), ("$entry", entry.ToString(Newtonsoft.Json.Formatting.None)));

    public IReadOnlyList<JObject> PlatformApps(long platformId) =>
        Query("SELECT entry FROM platform_apps WHERE platform_id = $platform ORDER BY id", r => JObject.Parse(r.GetString(0)), ("$platform", platformId));

    /// <summary>
    /// Replaces the whole row: a null gameData drops game data stored earlier, and created_at
    /// becomes the present time, which moves the app to the front of AppsOf.
    /// </summary>
    public void PutApp(string uuid, string userUuid, JObject entry, JObject? gameData) =>
        Execute("INSERT OR REPLACE INTO apps (uuid, user_uuid, entry, game_data, created_at) VALUES ($uuid, $user, $entry, $game, $now)",
            ("$uuid", uuid), ("$user", userUuid), ("$entry", entry.ToString(Newtonsoft.Json.Formatting.None)),
            ("$game", gameData?.ToString(Newtonsoft.Json.Formatting.None)), ("$now", Now));

    /// <summary>
    /// Newest first; the uuid settles the order of apps stored within the same second.
    /// </summary>
    public IReadOnlyList<JObject> AppsOf(string userUuid) =>
        Query("SELECT entry FROM apps WHERE user_uuid = $user ORDER BY created_at DESC, uuid", r => JObject.Parse(r.GetString(0)), ("$user", userUuid));

    /// <summary>
    /// The owner is part of the condition, so an unknown app, another user's app and an app without
    /// game data all give null.
    /// </summary>
    public JObject? BuiltGameData(string uuid, string userUuid) =>
        QueryOne("SELECT game_data FROM apps WHERE uuid = $uuid AND user_uuid = $user AND game_data IS NOT NULL",
            r => JObject.Parse(r.GetString(0)), ("$uuid", uuid), ("$user", userUuid));

    /// <summary>
    /// The primary key covers kind, owner and os, so a second call for the same three replaces the
    /// address.
    /// </summary>
    public void PutBundleUrl(string ownerKind, string owner, string os, JObject address) =>
        Execute("INSERT OR REPLACE INTO bundle_urls (owner_kind, owner, os, address) VALUES ($kind, $owner, $os, $address)",
            ("$kind", ownerKind), ("$owner", owner), ("$os", os), ("$address", address.ToString(Newtonsoft.Json.Formatting.None)));

    /// <summary>Removes every archive address of an owner, for all platforms.</summary>
    public void RemoveBundleUrls(string ownerKind, string owner) =>
        Execute("DELETE FROM bundle_urls WHERE owner_kind = $kind AND owner = $owner", ("$kind", ownerKind), ("$owner", owner));

    /// <summary>
    /// Runs one query per owner and keeps the order of the owners. An owner without an address for
    /// this os adds nothing, so the result can be shorter than the input and can't be matched to it
    /// by position.
    /// </summary>
    public IReadOnlyList<JObject> BundleUrls(string ownerKind, IEnumerable<string> owners, string os) =>
        owners.SelectMany(owner => Query("SELECT address FROM bundle_urls WHERE owner_kind = $kind AND owner = $owner AND os = $os",
            r => JObject.Parse(r.GetString(0)), ("$kind", ownerKind), ("$owner", owner), ("$os", os))).ToList();

    // ---- plumbing ----

    private static ServiceUser ReadUser(SqliteDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3) != 0);

    /// <summary>
    /// 32 random bytes give 43 characters once the padding is cut. Replacing '+' and '/' leaves
    /// letters, digits, '-' and '_', so the text can stand in a link's query string without
    /// escaping.
    /// </summary>
    private static string RandomText() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Has no salt on purpose of lookup: the same secret must give the same 64 hex digits each
    /// time, because rows are found by this value.
    /// </summary>
    private static string HashOf(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    /// <summary>
    /// The caller owns the connection and must dispose it.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // A parameter whose value is a plain null counts as not set and makes the command fail, so
        // null is sent as DBNull.
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>
    /// Returns the number of rows changed, from which SetPlayTime tells whether its record was
    /// found.
    /// </summary>
    private int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        using var connection = Open();
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>
    /// Reads all rows into the list before the connection closes. The read callback must take its
    /// values out at once, since the reader moves on and is then disposed.
    /// </summary>
    private List<T> Query<T>(string sql, Func<SqliteDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        using var connection = Open();
        using var command = Command(connection, sql, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(read(reader));
        return rows;
    }

    /// <summary>
    /// Takes the first row, or the default of T when there is none. For a value type that default
    /// is not null, so a caller that must tell "no row" apart needs a nullable T.
    /// </summary>
    private T? QueryOne<T>(string sql, Func<SqliteDataReader, T> read, params (string Name, object? Value)[] parameters)
    {
        var rows = Query(sql, read, parameters);
        return rows.Count > 0 ? rows[0] : default;
    }
}
