namespace Render.Structs.Game;

/// <summary>When a "scene" job advances: on the next click or by itself.</summary>
public static class SceneJobEvent
{
    public const string Click = "click";
    public const string Auto = "auto";
}
