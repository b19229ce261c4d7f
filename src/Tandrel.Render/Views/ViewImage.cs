using Render.Structs;

namespace Render.Views;

/// <summary>The image part of a view: colour, size, and whether it catches pointer hits.</summary>
public sealed class ViewImage
{
    public ColorRgba Color { get; set; } = new(255, 255, 255, 1);

    public float Width { get; set; }

    public float Height { get; set; }

    public bool RaycastTarget { get; set; } = true;

    public bool Enabled { get; set; } = true;

    /// <summary>Name of the picture shown, "" for none.</summary>
    public string Sprite { get; set; } = "";

    public string OverrideSprite { get; set; } = "";
}
