using System.Globalization;

namespace Tandrel.Engine.Storage;

/// <summary>Keeps a stored file that cannot be read as it is, under a name with the UTC time, before anything replaces it.</summary>
public static class DamagedCopy
{
    /// <summary>Moves the file aside and returns the new name; a clash of times adds a counter.</summary>
    public static string KeepAside(string path)
    {
        var stamp = DateTimeOffset.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + ".damaged." + stamp;
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".damaged." + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"The unreadable file {path} cannot be kept as {aside}: {StorageException.ReasonOf(e)}.", e);
        }
        return aside;
    }
}
