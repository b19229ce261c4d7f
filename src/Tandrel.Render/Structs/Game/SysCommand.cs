/*
 * Gives the texts used in Job.command as constants and as a set; Job's layout stores the command
 * as read without checking it against All, so an unknown command does not fail while the document
 * is read.
 */
namespace Render.Structs.Game;

/// <summary>The system commands of "sys" jobs.</summary>
public static class SysCommand
{
    public const string Save = "save";
    public const string Load = "load";
    public const string Reload = "reload";
    public const string Language = "language";
    public const string Music = "music";
    public const string Sound = "sound";
    public const string Voice = "voice";
    public const string Resolution = "resolution";
    public const string Cg = "cg";
    public const string CgOpen = "cgOpen";
    public const string Exit = "exit";
    public const string InitDb = "initDb";
    public const string EmptyCg = "emptyCg";
    public const string EmptySave = "emptySave";
    public const string Autoplay = "autoplay";

    /// <summary>
    /// Matches exact case only, so "cgOpen" is a member and "CgOpen" is not; a command added above
    /// must be listed here as well.
    /// </summary>
    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        Save, Load, Reload, Language, Music, Sound, Voice, Resolution, Cg, CgOpen, Exit, InitDb, EmptyCg, EmptySave, Autoplay,
    };
}
