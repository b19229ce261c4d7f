namespace Render.Scenes.Jobs.SysJob;

/// <summary>The system commands by number; a command's name is its "command" text with the first letter upper-cased.</summary>
public enum GeSysJobType
{
    Default = 0,
    Save = 1,
    Load = 2,
    Reload = 3,
    Language = 4,
    Cg = 5,
    CgOpen = 6,
    Music = 7,
    Sound = 8,
    Voice = 9,
    Resolution = 10,
    Exit = 11,
    InitDb = 12,
    EmptyCg = 13,
    EmptySave = 14,
    Autoplay = 15,
}
