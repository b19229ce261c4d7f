/*
 * Turns atlas text into pages and regions that can be looked up by name. Parse walks the lines
 * once, with the current page and region as its only state: these decide whether a line without a
 * colon names a page or a region, and which of them a "key: values" line fills. Textures and
 * missing sizes are settled only after the last line, since they need the finished pages and
 * regions. Malformed input ends in an InvalidDataException that gives the line number.
 */
using System.Globalization;
using Tandrel.Engine.Media.Textures;

namespace Tandrel.Engine.Media.Skeletons;

/// <summary>
/// The atlas text of a skeleton: pages (a file name line, then "key: values" lines) each followed by
/// its regions (a name line, then their "key: values" lines). A blank line ends a page. Regions take
/// "bounds: x, y, w, h", "offsets: x, y, originalW, originalH" and "rotate: 90" (or true), or the
/// older "xy", "size", "orig", "offset" lines. Pages take their texture by file name from the list
/// given, else by their place in it.
/// </summary>
public sealed class Atlas
{
    /// <summary>
    /// Holds the first region of each name, matched by exact case; Regions keeps the repeats too.
    /// </summary>
    private readonly Dictionary<string, AtlasRegion> _byName = new(StringComparer.Ordinal);

    private Atlas()
    {
    }

    public List<AtlasPage> Pages { get; } = new();

    public List<AtlasRegion> Regions { get; } = new();

    /// <summary>The region of that name (the first one when a name repeats), or none.</summary>
    public AtlasRegion? FindRegion(string name) => _byName.GetValueOrDefault(name);

    /// <exception cref="InvalidDataException">A line does not read.</exception>
    public static Atlas Parse(string text, IReadOnlyList<Texture2D>? textures = null)
    {
        var atlas = new Atlas();
        AtlasPage? page = null;
        AtlasRegion? region = null;
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            // Trimming also takes off the carriage return left by splitting Windows line ends at
            // '\n', so such a blank line still counts as blank.
            var line = raw.Trim();
            if (line.Length == 0)
            {
                // Both must be cleared: with page null the next name opens a page, and with region
                // null its keys go to that page and not to the last region.
                page = null;
                region = null;
                continue;
            }
            var colon = line.IndexOf(':');
            if (colon < 0)
            {
                if (page == null)
                {
                    page = new AtlasPage(line);
                    atlas.Pages.Add(page);
                }
                else
                {
                    region = new AtlasRegion(line, page);
                    atlas.Regions.Add(region);
                    atlas._byName.TryAdd(line, region);
                }
                continue;
            }
            var key = line[..colon].Trim();
            // There is at least one entry even with nothing after the colon, so values[0] can be
            // read; empty entries are kept, so "1,,3" fails at its second value instead of
            // shifting the third.
            var values = line[(colon + 1)..].Split(',', StringSplitOptions.TrimEntries);
            // The region is asked first because page stays set while its regions are read.
            if (region != null)
                ReadRegionLine(region, key, values, lineNumber);
            else if (page != null)
                ReadPageLine(page, key, values, lineNumber);
            else
                throw new InvalidDataException($"atlas line {lineNumber}: \"{line}\" comes before any page name");
        }

        for (var i = 0; i < atlas.Pages.Count; i++)
        {
            var p = atlas.Pages[i];
            p.Texture = TextureFor(p, i, textures);
            // A size line wins over the texture's own size; a page with neither keeps 0 by 0.
            if (p.Width <= 0 && p.Texture != null)
                (p.Width, p.Height) = (p.Texture.Width, p.Texture.Height);
        }
        // Waits until all lines are read, as "orig" may stand before or after "size". A region
        // without an original size counts as uncut: 64 by 32 packed gives 64 by 32 original.
        foreach (var r in atlas.Regions)
        {
            if (r.OriginalWidth <= 0)
                r.OriginalWidth = r.Width;
            if (r.OriginalHeight <= 0)
                r.OriginalHeight = r.Height;
        }
        return atlas;
    }

    private static Texture2D? TextureFor(AtlasPage page, int index, IReadOnlyList<Texture2D>? textures)
    {
        if (textures == null || textures.Count == 0)
            return null;
        foreach (var texture in textures)
        {
            // Only the texture's name loses its folders, so "ui/hero.png" matches a page called
            // "hero.png".
            if (string.Equals(Path.GetFileName(texture.Name), page.Name, StringComparison.Ordinal))
                return texture;
        }
        return index < textures.Count ? textures[index] : null;
    }

    private static void ReadPageLine(AtlasPage page, string key, string[] values, int line)
    {
        if (key == "size")
        {
            page.Width = Int(values, 0, line);
            page.Height = Int(values, 1, line);
        }
        // format, filter, repeat and pma change nothing in how the page is drawn here.
    }

    private static void ReadRegionLine(AtlasRegion region, string key, string[] values, int line)
    {
        // Unknown keys fall through without an error.
        switch (key)
        {
            case "bounds":
                region.X = Int(values, 0, line);
                region.Y = Int(values, 1, line);
                region.Width = Int(values, 2, line);
                region.Height = Int(values, 3, line);
                break;
            case "xy":
                region.X = Int(values, 0, line);
                region.Y = Int(values, 1, line);
                break;
            case "size":
                region.Width = Int(values, 0, line);
                region.Height = Int(values, 1, line);
                break;
            case "offsets":
                region.OffsetX = Int(values, 0, line);
                region.OffsetY = Int(values, 1, line);
                region.OriginalWidth = Int(values, 2, line);
                region.OriginalHeight = Int(values, 3, line);
                break;
            case "offset":
                region.OffsetX = Int(values, 0, line);
                region.OffsetY = Int(values, 1, line);
                break;
            case "orig":
                region.OriginalWidth = Int(values, 0, line);
                region.OriginalHeight = Int(values, 1, line);
                break;
            case "rotate":
                region.Degrees = values[0] switch
                {
                    "true" => 90,
                    "false" => 0,
                    _ => Degrees(values[0], line),
                };
                break;
        }
    }

    private static int Degrees(string text, int line)
    {
        var degrees = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var d)
            ? d
            : throw new InvalidDataException($"atlas line {line}: rotate \"{text}\" is not true, false or a number of degrees");
        // The remainder keeps the sign of a negative number, so a full turn is added and reduced
        // again: -90 becomes 270, and 450 becomes 90.
        degrees = ((degrees % 360) + 360) % 360;
        if (degrees % 90 != 0)
            throw new InvalidDataException($"atlas line {line}: regions turn by quarter turns only, not {text} degrees");
        return degrees;
    }

    /// <summary>
    /// Values beyond those asked for are ignored; the message counts from 1 while index counts from
    /// 0.
    /// </summary>
    private static int Int(string[] values, int index, int line)
    {
        if (index < values.Length && int.TryParse(values[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return n;
        throw new InvalidDataException($"atlas line {line}: value {index + 1} is missing or not a whole number");
    }
}
