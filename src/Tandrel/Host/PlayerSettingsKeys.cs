using System.Globalization;
using Render.App;
using Render.Preferences;
using Tandrel.Engine.Input;
using PlayerApp = Render.App.App;

namespace Tandrel.Host;

/// <summary>
/// The player's own settings on keys of the developer overlay, while it shows: F6 turns the skip of
/// unseen scenes on or off, F7 steps through the text speeds, F8 through autoplay's time per
/// character. A change holds for the running game at once; a window run also keeps it in
/// "player.json", a scripted run never writes the player's file.
/// </summary>
public sealed class PlayerSettingsKeys
{
    public const Key SkipUnseenKey = Key.F6;
    public const Key TextSpeedKey = Key.F7;
    public const Key AutoForwardKey = Key.F8;

    /// <summary>The text speeds F7 steps through, in order; after the last comes the first.</summary>
    public static readonly IReadOnlyList<string> TextSpeeds = new[] { "authored", "15", "60", "120", "instant" };

    /// <summary>The autoplay times per character (milliseconds) F8 steps through.</summary>
    public static readonly IReadOnlyList<int> PerCharacterTimes = new[] { 0, 20, 40, 60 };

    private readonly string? _folder;

    /// <param name="folder">The data folder whose "player.json" keeps the changes; none keeps them for the run only.</param>
    public PlayerSettingsKeys(string? folder) => _folder = folder;

    /// <summary>Applies the keys pressed in this frame to the game's settings; true when one changed.</summary>
    public bool Handle(InputSnapshot input, PlayerSession? session)
    {
        Action<PlayerSettings>? change = null;
        if (input.WasKeyPressed(SkipUnseenKey))
            change = s => s.SkipUnseen = !s.SkipUnseen;
        else if (input.WasKeyPressed(TextSpeedKey))
            change = s => s.TrySetTextSpeed(NextOf(TextSpeeds, s.TextSpeedText));
        else if (input.WasKeyPressed(AutoForwardKey))
            change = s => s.AutoForwardPerCharacter = NextOf(PerCharacterTimes, s.AutoForwardPerCharacter);
        if (change == null || session is not { Services.IsDisposed: false })
            return false;
        using (session.Services.Enter())
        {
            // The run's settings may hold command-line choices for this run alone: the change is made
            // to both, and the file gets only the change on top of what it held.
            var running = PlayerApp.playerSettings.Copy();
            change(running);
            PlayerApp.playerSettings = running;
            if (_folder != null)
            {
                var stored = PlayerSettings.Load(_folder);
                change(stored);
                stored.Save(_folder);
            }
        }
        return true;
    }

    /// <summary>One line saying the game's settings and their keys.</summary>
    public static string Describe(PlayerSession? session)
    {
        var settings = PlayerSettings.Scripted();
        if (session is { Services.IsDisposed: false })
        {
            using (session.Services.Enter())
                settings = PlayerApp.playerSettings;
        }
        return "Skip unseen (F6): " + (settings.SkipUnseen ? "on" : "off")
            + "  Text (F7): " + settings.TextSpeedText
            + "  Auto (F8): " + settings.AutoForwardBase.ToString(CultureInfo.InvariantCulture)
            + " ms + " + settings.AutoForwardPerCharacter.ToString(CultureInfo.InvariantCulture) + " ms/char";
    }

    // A value not in the list (set in the file or on the command line) steps to the list's first.
    private static T NextOf<T>(IReadOnlyList<T> values, T current)
    {
        for (var i = 0; i < values.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(values[i], current))
                return values[(i + 1) % values.Count];
        }
        return values[0];
    }
}
