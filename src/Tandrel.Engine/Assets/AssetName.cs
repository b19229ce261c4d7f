namespace Tandrel.Engine.Assets;

/// <summary>
/// Rules for asset names. An archive is outside input: a name that could step out of its folder
/// (absolute, "..", a drive, a backslash) is never served, whatever the archive holds.
/// </summary>
public static class AssetName
{
    /// <summary>True for a relative name of plain segments separated by single forward slashes.</summary>
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrEmpty(name) || name[0] == '/' || name[^1] == '/')
            return false;
        foreach (var c in name)
        {
            if (c == '\\' || c == ':' || char.IsControl(c))
                return false;
        }
        foreach (var segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
                return false;
        }
        return true;
    }

    internal static FileNotFoundException NotFound(string assetName, string location) =>
        new($"no asset \"{assetName}\" in {location}", assetName);
}
