using System.Globalization;
using Newtonsoft.Json.Linq;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Storage;

namespace Render.Preferences;

/// <summary>
/// The player's own comforts, kept apart from every game's tables in "player.json" at the root of the
/// data folder: whether fast-forward also skips scenes never seen, how fast typewriters reveal text,
/// and how long autoplay waits on a scene with text. The defaults play every game as it was authored.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "player.json";

    /// <summary>The reading speed the authored typewriter timings stand for: a text speed of this plays them unchanged.</summary>
    public const double AuthoredCharactersPerSecond = 30;

    public const double MaxCharactersPerSecond = 10_000;
    public const int DefaultAutoForwardBase = 1000;
    public const int MaxAutoForwardMilliseconds = 600_000;
    public const int MaxAutoForwardPerCharacter = 10_000;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Fast-forward goes on through scenes never seen before.</summary>
    public bool SkipUnseen { get; set; }

    /// <summary>Characters a second of every typewriter; none plays them as authored.</summary>
    public double? TextSpeed { get; set; }

    /// <summary>Texts appear whole at once; wins over <see cref="TextSpeed"/>.</summary>
    public bool InstantText { get; set; }

    /// <summary>Milliseconds autoplay waits on a scene before its text is counted, when the game keeps its default delay.</summary>
    public int AutoForwardBase { get; set; } = DefaultAutoForwardBase;

    /// <summary>Milliseconds autoplay adds for each character the scene shows.</summary>
    public int AutoForwardPerCharacter { get; set; }

    // False when the folder's file was there but could neither be read nor set aside: replacing it
    // would lose it, so it is left alone for the run.
    private bool _fileReplaceable = true;

    /// <summary>What a scripted (headless) run plays with: today's fast-forward through everything, texts as authored.</summary>
    public static PlayerSettings Scripted() => new() { SkipUnseen = true };

    public PlayerSettings Copy() => (PlayerSettings)MemberwiseClone();

    /// <summary>The length of a typewriter's reveal at the player's speed: instant is none, half the speed twice as long.</summary>
    public float ScaleReveal(float seconds)
    {
        if (InstantText)
            return 0;
        if (TextSpeed is not { } speed)
            return seconds;
        return (float)(seconds * AuthoredCharactersPerSecond / speed);
    }

    /// <summary>How long autoplay waits on a scene that shows this many characters, when the game's delay is its default.</summary>
    public int AutoForwardDelay(int characters)
    {
        var total = AutoForwardBase + (long)AutoForwardPerCharacter * Math.Max(0, characters);
        return (int)Math.Min(total, MaxAutoForwardMilliseconds);
    }

    /// <summary>The speed as written in the file and on the command line: "instant", a number, or "authored".</summary>
    public string TextSpeedText =>
        InstantText ? "instant" : TextSpeed is { } speed ? speed.ToString("0.##", CultureInfo.InvariantCulture) : "authored";

    /// <summary>Reads "authored", "instant" or characters a second (above 0, at most 10,000); false for anything else.</summary>
    public bool TrySetTextSpeed(string text)
    {
        var trimmed = text.Trim();
        if (trimmed.Equals("instant", StringComparison.OrdinalIgnoreCase))
        {
            InstantText = true;
            TextSpeed = null;
            return true;
        }
        if (trimmed.Equals("authored", StringComparison.OrdinalIgnoreCase))
        {
            InstantText = false;
            TextSpeed = null;
            return true;
        }
        if (double.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var speed) && IsSpeed(speed))
        {
            InstantText = false;
            TextSpeed = speed;
            return true;
        }
        return false;
    }

    public static bool IsSpeed(double speed) => double.IsFinite(speed) && speed > 0 && speed <= MaxCharactersPerSecond;

    /// <summary>The settings in the folder's file; a missing file gives the defaults, a damaged one the defaults with a warning.</summary>
    public static PlayerSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var settings = new PlayerSettings();
        var value = StoredFile.Read(path, "player settings", out settings._fileReplaceable);
        if (value == null)
            return settings;
        if (value is not JObject document)
        {
            settings._fileReplaceable = StoredFile.SetAside(path, "player settings", "it does not hold one JSON object");
            return settings;
        }
        settings.Read(document, path);
        return settings;
    }

    /// <summary>
    /// Writes the settings atomically, readable by the owner only; false (after an error line) when it
    /// fails, and false without writing when these settings were loaded from a file that could not be read.
    /// </summary>
    public bool Save(string folder) =>
        _fileReplaceable && StoredFile.Write(Path.Combine(folder, FileName), ToJson(), "player settings", OwnerOnly);

    public JObject ToJson() => new()
    {
        ["skipUnseen"] = SkipUnseen,
        ["textSpeed"] = InstantText ? "instant" : TextSpeed is { } speed ? new JValue(speed) : JValue.CreateNull(),
        ["autoForwardBase"] = AutoForwardBase,
        ["autoForwardPerCharacter"] = AutoForwardPerCharacter,
    };

    // Each field that does not read keeps its default alone, so one bad value costs only that value.
    private void Read(JObject document, string path)
    {
        void Bad(string key) => Log.Warning($"The player setting \"{key}\" in {path} is not usable ({document[key]?.ToString(Newtonsoft.Json.Formatting.None)}); its default is used.");

        if (document["skipUnseen"] is { } skip)
        {
            if (skip.Type == JTokenType.Boolean)
                SkipUnseen = (bool)skip;
            else
                Bad("skipUnseen");
        }
        if (document["textSpeed"] is { } speed && speed.Type != JTokenType.Null)
        {
            var ok = speed.Type switch
            {
                JTokenType.String => TrySetTextSpeed((string)speed!),
                JTokenType.Integer or JTokenType.Float => TrySetTextSpeed(((double)speed).ToString("R", CultureInfo.InvariantCulture)),
                _ => false,
            };
            if (!ok)
                Bad("textSpeed");
        }
        AutoForwardBase = Milliseconds(document, "autoForwardBase", MaxAutoForwardMilliseconds, DefaultAutoForwardBase, Bad);
        AutoForwardPerCharacter = Milliseconds(document, "autoForwardPerCharacter", MaxAutoForwardPerCharacter, 0, Bad);
    }

    private static int Milliseconds(JObject document, string key, int max, int fallback, Action<string> bad)
    {
        if (document[key] is not { } token)
            return fallback;
        if (token.Type == JTokenType.Integer && token.Value<long>() is var value && value >= 0 && value <= max)
            return (int)value;
        bad(key);
        return fallback;
    }
}
