/*
 * Turns a font name and style into a loaded FontFace, and finds another face for characters that
 * one lacks. Resolve and FaceFor are the entry points; they take one lock before touching the
 * shared caches, which the private methods fill without locking of their own. The first lookup
 * indexes the font folders, Locate tries weights against that index, and the outcome is cached
 * whether or not a face was found. Faces handed out belong to the table, so callers must not
 * dispose them, and they stay usable only until Dispose.
 */
using System.Text.RegularExpressions;
using SkiaSharp;
using Tandrel.Engine.Logging;

namespace Tandrel.Engine.Text;

/// <summary>
/// Maps the font names the player uses ("NotoSans-Medium", "NotoSansCJKtc-Medium", ...) to font files.
/// Directories are searched in order (the application's own fonts/ folder first, then the system's);
/// inside a directory the named weight is tried before Regular. The regional CJK names also find their
/// face inside the combined collections (NotoSansCJK-Regular.ttc). Characters that the chosen face
/// lacks are drawn from a fallback chain, and at the very last from whatever face the system offers.
/// </summary>
public sealed partial class FontTable : IDisposable
{
    public const string DefaultFontName = "NotoSans-Medium";

    /// <summary>The names tried, in order, for characters a face lacks.</summary>
    public static readonly IReadOnlyList<string> FallbackNames = new[]
    {
        "NotoSans-Medium", "NotoSansCJKsc-Medium", "NotoSansCJKtc-Medium", "NotoSansCJKjp-Medium",
        "NotoSansCJKkr-Medium", "NotoSansThai-Medium",
    };

    private static readonly string[] Extensions = { ".ttf", ".otf", ".ttc", ".otc" };

    /// <summary>
    /// Guards the index, the caches and the face list; the methods ending in Locked, and Locate,
    /// EnsureIndexed and SystemFaceFor, expect it to be held already.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<string> _directories;
    /// <summary>
    /// One dictionary per entry of _directories, in the same order, from lower-case file name to
    /// path. A folder that does not exist gets an empty one.
    /// </summary>
    private readonly List<Dictionary<string, string>> _fileIndex = new();
    /// <summary>
    /// A null value records a failed search, so the same name and style does not go through the
    /// folders again.
    /// </summary>
    private readonly Dictionary<(string, FontStyle), FontFace?> _resolved = new();
    private readonly Dictionary<int, FontFace?> _systemFallback = new();
    private readonly Dictionary<string, FontFace> _systemFaces = new();
    /// <summary>
    /// The owning list: the caches may refer to the same faces, but Dispose releases them from
    /// here, once each.
    /// </summary>
    private readonly List<FontFace> _faces = new();
    private List<FontFace>? _fallbackChain;
    private bool _indexed;

    public FontTable(IEnumerable<string>? directories = null)
    {
        // The copied order decides which file wins when two folders hold the same font.
        _directories = (directories ?? DefaultDirectories()).ToList();
    }

    public IReadOnlyList<string> Directories => _directories;

    public static IEnumerable<string> DefaultDirectories()
    {
        yield return Path.Combine(AppContext.BaseDirectory, "fonts");
        yield return "/usr/share/fonts/opentype/noto";
        yield return "/usr/share/fonts/truetype/noto";
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home))
        {
            yield return Path.Combine(home, ".local", "share", "fonts");
            yield return Path.Combine(home, ".fonts");
        }
    }

    /// <summary>The face for a name and style; unknown names give the default font, never nothing while any font exists.</summary>
    public FontFace Resolve(string name, FontStyle style = FontStyle.Normal)
    {
        lock (_gate)
        {
            // Each step runs only if the one before gave nothing: the name, the default name in
            // the same style, the first face of the fallback chain, then the system's default
            // typeface. A blank name starts directly as the default.
            var face = ResolveLocked(string.IsNullOrWhiteSpace(name) ? DefaultFontName : name, style)
                ?? ResolveLocked(DefaultFontName, style);
            if (face != null)
                return face;
            foreach (var fallback in FallbackChainLocked())
                return fallback;
            return LastResortLocked();
        }
    }

    /// <summary>The face to draw a character with: the primary when it has the glyph, else the first fallback that has it.</summary>
    public FontFace FaceFor(FontFace primary, int codepoint)
    {
        if (primary.HasGlyph(codepoint))
            return primary;
        // A character the primary can draw has returned by now without waiting for the lock.
        lock (_gate)
        {
            foreach (var face in FallbackChainLocked())
            {
                if (face.HasGlyph(codepoint))
                    return face;
            }
            // The answer is kept per code point, null included, so the system is asked once for a
            // character it cannot supply. The primary is then returned although it lacks the
            // glyph.
            if (!_systemFallback.TryGetValue(codepoint, out var system))
            {
                system = SystemFaceFor(codepoint);
                _systemFallback[codepoint] = system;
            }
            return system ?? primary;
        }
    }

    private FontFace? ResolveLocked(string name, FontStyle style)
    {
        if (_resolved.TryGetValue((name, style), out var cached))
            return cached;
        var face = Locate(name, style);
        _resolved[(name, style)] = face;
        if (face != null)
        {
            _faces.Add(face);
            Log.Debug($"font {name} ({style}) -> {face.Source}");
        }
        else
        {
            Log.Debug($"font {name} ({style}) not found");
        }
        return face;
    }

    private FontFace? Locate(string name, FontStyle style)
    {
        var (family, weight) = SplitName(name);
        var bold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var italic = style is FontStyle.Italic or FontStyle.BoldAndItalic;
        // Real styled faces first, then the plain face with the missing style drawn synthetically.
        var attempts = new List<(string[] Weights, bool FakeBold, bool FakeItalic)>();
        // For "NotoSans-Medium" in bold italic the order is BoldItalic, then Bold with a synthetic
        // slant, then MediumItalic or Italic with synthetic bold, and finally Medium or Regular
        // with both synthetic.
        if (bold && italic)
            attempts.Add((new[] { "BoldItalic" }, false, false));
        if (bold)
            attempts.Add((new[] { "Bold" }, false, italic));
        if (italic)
            attempts.Add((new[] { weight + "Italic", "Italic" }, bold, false));
        attempts.Add((new[] { weight, "Regular" }, bold, italic));

        EnsureIndexed();
        // Attempts are the outer loop, so a real Bold file in the last folder beats a synthetic
        // bold made from a plain file in the first.
        foreach (var (weights, fakeBold, fakeItalic) in attempts)
        {
            foreach (var files in _fileIndex)
            {
                // Distinct drops the second try when the name's own weight is already "Regular".
                foreach (var w in weights.Distinct())
                {
                    var face = FindInDirectory(files, name, family, w, fakeBold, fakeItalic);
                    if (face != null)
                        return face;
                }
            }
        }
        return null;
    }

    private static FontFace? FindInDirectory(Dictionary<string, string> files, string name, string family, string weight, bool fakeBold, bool fakeItalic)
    {
        foreach (var extension in Extensions)
        {
            // The index keys are lower case, so the built name must be lowered too or it would not
            // match.
            if (files.TryGetValue($"{family}-{weight}{extension}".ToLowerInvariant(), out var path))
            {
                var face = FontFace.FromFile(name, path, 0, fakeBold, fakeItalic);
                if (face != null)
                    return face;
            }
        }
        // "NotoSansCJKtc" lives as the face "Noto Sans CJK TC" inside the combined collection.
        var region = CjkRegion().Match(family);
        if (region.Success)
        {
            var wanted = $"Noto Sans CJK {region.Groups[1].Value.ToUpperInvariant()}";
            foreach (var extension in new[] { ".ttc", ".otc" })
            {
                if (!files.TryGetValue($"NotoSansCJK-{weight}{extension}".ToLowerInvariant(), out var path))
                    continue;
                // Walks the faces of the collection until an index fails to open, 32 at most. The
                // probe only reads the family name and is disposed; the match is opened again as a
                // face the table can own.
                for (var index = 0; index < 32; index++)
                {
                    using var probe = SKTypeface.FromFile(path, index);
                    if (probe == null)
                        break;
                    if (string.Equals(probe.FamilyName, wanted, StringComparison.OrdinalIgnoreCase))
                        return FontFace.FromFile(name, path, index, fakeBold, fakeItalic);
                }
            }
        }
        return null;
    }

    /// <summary>"NotoSansCJKtc-Medium" is family "NotoSansCJKtc" and weight "Medium"; no weight means Regular.</summary>
    public static (string Family, string Weight) SplitName(string name)
    {
        // The last dash separates the weight, so "A-B-Bold" gives "A-B" and "Bold". A dash at
        // position 0 does not count, and "-Bold" stays whole with weight Regular.
        var dash = name.LastIndexOf('-');
        return dash <= 0 ? (name, "Regular") : (name[..dash], name[(dash + 1)..]);
    }

    private void EnsureIndexed()
    {
        if (_indexed)
            return;
        // Set before the scan, so the folders are read once and files installed later are not
        // noticed.
        _indexed = true;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var directory in _directories)
        {
            var files = new Dictionary<string, string>(StringComparer.Ordinal);
            if (Directory.Exists(directory))
            {
                try
                {
                    foreach (var path in Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories))
                    {
                        var extension = Path.GetExtension(path).ToLowerInvariant();
                        // The default folders overlap: /usr/share/fonts contains the noto folders
                        // listed before it. The set shared by all folders keeps a file with the
                        // first one that reaches it.
                        if (Array.IndexOf(Extensions, extension) < 0 || !seen.Add(Path.GetFullPath(path)))
                            continue;
                        // When subfolders hold files of the same name, the first one enumerated
                        // stays.
                        files.TryAdd(Path.GetFileName(path).ToLowerInvariant(), path);
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"cannot read font folder {directory}: {e.Message}");
                }
            }
            // Added even after a read error, with whatever was found before it, so the list keeps
            // one entry per folder.
            _fileIndex.Add(files);
        }
    }

    private List<FontFace> FallbackChainLocked()
    {
        if (_fallbackChain != null)
            return _fallbackChain;
        // Built on first need and then reused; names without a file are left out, so the chain can
        // be empty.
        var chain = new List<FontFace>();
        foreach (var name in FallbackNames)
        {
            var face = ResolveLocked(name, FontStyle.Normal);
            if (face != null && !chain.Contains(face))
                chain.Add(face);
        }
        _fallbackChain = chain;
        return chain;
    }

    private FontFace? SystemFaceFor(int codepoint)
    {
        try
        {
            using var typeface = SKFontManager.Default.MatchCharacter(codepoint);
            if (typeface == null)
                return null;
            // Many characters can lead to the same system face; this key lets them share one
            // loaded copy instead of opening it per character.
            var key = typeface.FamilyName + "/" + typeface.FontStyle.Weight + "/" + typeface.FontStyle.Slant;
            if (_systemFaces.TryGetValue(key, out var known))
                return known;
            // The matched typeface is disposed on leaving this method, so the face is built on a
            // second one, opened by family and style. That lookup may yield a different font,
            // hence the glyph check that follows.
            var face = FontFace.FromTypeface(typeface.FamilyName, SKTypeface.FromFamilyName(typeface.FamilyName, typeface.FontStyle));
            if (face == null || !face.HasGlyph(codepoint))
            {
                face?.Dispose();
                return null;
            }
            _systemFaces[key] = face;
            _faces.Add(face);
            return face;
        }
        catch (Exception e)
        {
            Log.Debug($"no system face for U+{codepoint:X4}: {e.Message}");
            return null;
        }
    }

    private FontFace LastResortLocked()
    {
        var face = FontFace.FromTypeface("default", SKTypeface.Default)
            ?? throw new InvalidOperationException("No font is available on this system.");
        Log.Warning($"no font of the table was found; drawing with {face.Source}");
        // Replaces the cached null of the default name, so later Normal lookups that fall back to
        // it find this face at once.
        _resolved[(DefaultFontName, FontStyle.Normal)] = face;
        _faces.Add(face);
        return face;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var face in _faces)
                face.Dispose();
            // The caches must be emptied along with the list, or a later lookup would return a
            // disposed face. The file index is kept.
            _faces.Clear();
            _resolved.Clear();
            _systemFaces.Clear();
            _systemFallback.Clear();
            _fallbackChain = null;
        }
    }

    [GeneratedRegex("^NotoSansCJK(tc|sc|jp|kr|hk)$", RegexOptions.IgnoreCase)]
    private static partial Regex CjkRegion();
}
