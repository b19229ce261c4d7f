using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;

namespace Tandrel.Engine.Storage;

/// <summary>
/// The persistent key-value settings of the player and the store ("token", "user", ...): one JSON
/// object in "settings.json" in the data folder. Every change is written at once, atomically, and the
/// file is readable by its owner only because it holds the sign-in token. Values are never logged.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Dictionary<string, JToken> _values = new(StringComparer.Ordinal);

    public SettingsStore(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    /// <summary>The store in the current data folder, one per scope (a game, a test).</summary>
    public static SettingsStore Shared
    {
        get
        {
            var slot = ServiceScope.Current.Get(static () => new StrongBox<SettingsStore?>());
            var path = Path.Combine(DataFolder.Path, FileName);
            var shared = slot.Value;
            if (shared == null || shared.FilePath != path)
                slot.Value = shared = new SettingsStore(DataFolder.Path);
            return shared;
        }
    }

    public string FilePath { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.Type == JTokenType.String ? (string)v! : fallback;

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.Type == JTokenType.Integer && v.Value<long>() is >= int.MinValue and <= int.MaxValue ? (int)v : fallback;

    public float GetFloat(string key, float fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.Type is JTokenType.Float or JTokenType.Integer ? (float)v : fallback;

    public void SetString(string key, string value) => Set(key, value);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            Write();
    }

    private void Set(string key, JToken value)
    {
        _values[key] = value;
        Write();
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;
        try
        {
            var text = File.ReadAllText(FilePath);
            if (string.IsNullOrWhiteSpace(text))
                return;
            // Texts stay texts: a value that looks like a date would otherwise come back as a date.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
            var document = JObject.Load(reader);
            while (reader.Read())
            {
                if (reader.TokenType != JsonToken.Comment)
                    throw new JsonReaderException("Additional text after the settings object.");
            }
            foreach (var property in document.Properties())
                _values[property.Name] = property.Value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidCastException)
        {
            // Keep the unreadable file for inspection; the next write starts a fresh one.
            var aside = FilePath + ".damaged";
            Log.Error($"The settings file {FilePath} cannot be read ({e.Message}); it was moved to {aside}.");
            try { File.Move(FilePath, aside, overwrite: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private void Write()
    {
        var document = new JObject();
        foreach (var (key, value) in _values)
            document[key] = value;
        AtomicFile.WriteAllText(FilePath, document.ToString(Formatting.Indented), OwnerOnly);
        // A file created before by another tool keeps its mode across a rename of the new one, but make sure.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(FilePath, OwnerOnly);
    }
}
