using System.Globalization;

namespace Render.Models;

/// <summary>
/// The store's featured game: the built-in demo archive (data/android.ab), which the development content
/// server serves at <see cref="ServedPath"/>. The build writes that archive's CRC-32 as decimal text to
/// data/duskwren.crc beside the executable; packing is deterministic, so it is a fixed value of the build
/// and matches the bytes the server serves.
/// </summary>
public static class FeaturedArchive
{
    public const string ServedPath = "/duskwren.ab";

    /// <summary>The name the archive is cached under.</summary>
    public const string Uuid = "duskwren";

    /// <summary>The archive's version text.</summary>
    public const string Hash = "1.0.0";

    public const string CrcFileName = "duskwren.crc";

    private static readonly Lazy<uint> BuiltCrc = new(() => ReadCrc(Path.Combine(AppContext.BaseDirectory, "data")));

    /// <summary>The CRC-32 the build wrote beside the executable; 0 (which checks nothing) when it wrote none.</summary>
    public static uint Crc => BuiltCrc.Value;

    /// <summary><see cref="Crc"/> as the decimal text an archive request carries.</summary>
    public static string CrcText => Crc.ToString(CultureInfo.InvariantCulture);

    /// <summary>The CRC-32 in a data folder's crc file; 0 when the file is missing or holds no unsigned 32-bit number.</summary>
    public static uint ReadCrc(string dataFolder)
    {
        string text;
        try
        {
            text = File.ReadAllText(Path.Combine(dataFolder, CrcFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        return uint.TryParse(text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var crc) ? crc : 0;
    }
}
