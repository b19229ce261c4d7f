using Tandrel.Engine.Media.Textures;

namespace Tandrel.Engine.Media.Skeletons;

/// <summary>One picture of an atlas: its file name, its size in pixels and the texture that holds it.</summary>
public sealed class AtlasPage
{
    public AtlasPage(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>None when no texture was given for the page; its regions are then not drawn.</summary>
    public Texture2D? Texture { get; internal set; }
}
