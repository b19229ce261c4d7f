namespace Tandrel.Engine.Ui.Widgets;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Only a part of the sprite shows, by <see cref="UiImage.FillAmount"/>.</summary>
    Filled = 1,
}
