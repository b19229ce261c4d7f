namespace Tandrel.Engine.Rendering;

public enum DrawItemKind
{
    /// <summary>A texture (or plain colour) over four corners.</summary>
    Quad = 0,

    /// <summary>The picture of a text layout over four corners, rasterised by the renderer.</summary>
    Text = 1,
}
