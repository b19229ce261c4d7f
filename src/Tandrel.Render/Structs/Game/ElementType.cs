namespace Render.Structs.Game;

/// <summary>The element types of the document (compared exactly, letter case matters).</summary>
public static class ElementType
{
    public const string Bg = "bg";
    public const string Img = "img";
    public const string Btn = "btn";
    public const string Text = "text";
    public const string Group = "group";
    public const string Component = "component";
    public const string GameLog = "gameLog";
    public const string Music = "music";
    public const string Sound = "sound";
    public const string Voice = "voice";
    public const string Video = "video";

    /// <summary>The skeletal-animation word: the element type of skeletal animations and the key of a skeleton file.</summary>
    public const string Skeleton = "skeleton";

    public const string Animation = "animation";

    /// <summary>The audio channel name used when an audio element has no channel.</summary>
    public const string Audio = "audio";

    public const string Input = "input";
    public const string SpriteSheet = "spriteSheet";
    public const string Live2d = "live2d";

    /// <summary>Types for which an element is created.</summary>
    public static readonly IReadOnlySet<string> Created = new HashSet<string>(StringComparer.Ordinal)
    {
        Bg, Img, Btn, Text, Group, Component, GameLog, Music, Sound, Voice, Video, Skeleton, Animation, Audio,
    };

    /// <summary>Reserved names: no element is created for them.</summary>
    public static readonly IReadOnlySet<string> Reserved = new HashSet<string>(StringComparer.Ordinal) { Input, SpriteSheet, Live2d };
}
