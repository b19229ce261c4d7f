using Tandrel.Engine.Media.Textures;

namespace Tandrel.Engine.Ui.Widgets;

/// <summary>A whole texture (or a part given by <see cref="UvRect"/>, bottom-up) over the rectangle.</summary>
public sealed class UiRawImage : UiGraphic
{
    public Texture2D? Texture { get; set; }

    public RectF UvRect { get; set; } = new(0, 0, 1, 1);
}
