using Newtonsoft.Json.Linq;
using Tandrel.Engine.Logging;

namespace Tandrel.Engine.Storage;

/// <summary>
/// A small JSON file the player keeps for its own comfort (its preferences, the scenes seen): losing
/// one costs a preference, never a save, so a file that cannot be read is set aside with a warning and
/// the caller starts from its defaults instead of stopping the game.
/// </summary>
public static class StoredFile
{
    /// <summary>
    /// The value in the file; none when it is missing, empty or unreadable. A damaged file is kept as
    /// "NAME.damaged.TIME"; <paramref name="writable"/> is false when the file must not be replaced
    /// (it could not be read or set aside, so writing would lose it).
    /// </summary>
    public static JToken? Read(string path, string what, out bool writable)
    {
        writable = true;
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
                throw new IOException("it is a folder");
            if (!File.Exists(path))
                return null;
            // A device or a FIFO may never end.
            if (FileKind.IsSpecial(path))
                throw new IOException("it is not a regular file");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writable = false;
            Log.Warning($"The {what} file {path} cannot be read: {StorageException.ReasonOf(e)}; defaults are used and it is not written in this run.");
            return null;
        }
        try
        {
            return StoredJson.Read(bytes);
        }
        catch (StoredJsonException e)
        {
            writable = SetAside(path, what, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Keeps a file that read as JSON but not as what it should hold (or did not read at all) under its
    /// damaged name, with a warning; false when it could not be moved and so must not be replaced.
    /// </summary>
    public static bool SetAside(string path, string what, string reason)
    {
        try
        {
            var aside = DamagedCopy.KeepAside(path);
            Log.Warning($"The {what} file {path} cannot be read ({reason}); it was moved to {aside} and defaults are used.");
            return true;
        }
        catch (StorageException kept)
        {
            Log.Warning($"The {what} file {path} cannot be read ({reason}). {kept.Message} Defaults are used and it is not written in this run.");
            return false;
        }
    }

    /// <summary>Replaces the file atomically; a failure is one error line and the previous file stays.</summary>
    public static bool Write(string path, JToken value, string what, UnixFileMode? mode = null)
    {
        try
        {
            AtomicFile.WriteAllText(path, StoredJson.Write(value), mode);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The {what} file {path} cannot be written: {StorageException.ReasonOf(e)}; the previous file is kept.");
        }
        catch (StoredJsonException e)
        {
            Log.Error($"The {what} file {path} is not written: {e.Message}; the previous file is kept.");
        }
        return false;
    }
}
