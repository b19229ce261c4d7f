using System.Runtime.CompilerServices;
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

    // Set when the file on disk must not be replaced: it could not be read, or kept aside when damaged.
    private bool _unwritable;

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
        if (value is JValue { Value: double d } && !double.IsFinite(d) || value is JValue { Value: float f } && !float.IsFinite(f))
        {
            Log.Error($"The setting {key} is not stored: its value is not a finite number.");
            return;
        }
        _values[key] = value;
        Write();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(FilePath))
                throw new StorageException($"The settings file {FilePath} cannot be read: it is a folder; settings are not saved in this run.");
            if (!File.Exists(FilePath))
                return;
            // A device or a FIFO may never end (think of a link to /dev/zero).
            if (FileKind.IsSpecial(FilePath))
                throw new IOException("it is not a regular file");
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unwritable = true;
            Log.Error($"The settings file {FilePath} cannot be read: {StorageException.ReasonOf(e)}; settings are not saved in this run.");
            return;
        }
        catch (StorageException e)
        {
            _unwritable = true;
            Log.Error(e.Message);
            return;
        }
        try
        {
            if (StoredJson.Read(bytes) is not { } value)
                return;
            if (value is not JObject document)
                throw new StoredJsonException("it does not hold one JSON object");
            foreach (var property in document.Properties())
                _values[property.Name] = property.Value;
        }
        catch (StoredJsonException e)
        {
            // Keep the unreadable file for inspection; the next write starts a fresh one.
            _values.Clear();
            try
            {
                var aside = DamagedCopy.KeepAside(FilePath);
                Log.Error($"The settings file {FilePath} cannot be read ({e.Message}); it was moved to {aside}.");
            }
            catch (StorageException kept)
            {
                // Writing now would lose the only copy.
                _unwritable = true;
                Log.Error($"The settings file {FilePath} cannot be read ({e.Message}). {kept.Message} Settings are not saved in this run.");
            }
        }
    }

    private void Write()
    {
        if (_unwritable)
            return;
        var document = new JObject();
        foreach (var (key, value) in _values)
            document[key] = value;
        try
        {
            AtomicFile.WriteAllText(FilePath, StoredJson.Write(document), OwnerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The settings file {FilePath} cannot be written: {StorageException.ReasonOf(e)}; the previous file is kept.");
        }
        catch (StoredJsonException e)
        {
            Log.Error($"The settings file {FilePath} is not written: {e.Message}; the previous file is kept.");
        }
    }
}
