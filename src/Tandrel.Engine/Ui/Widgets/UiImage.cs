using Tandrel.Engine.Media.Textures;

namespace Tandrel.Engine.Ui.Widgets;

/// <summary>A sprite (or plain colour when there is none) over the rectangle, tinted by the colour.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set.</summary>
    public Sprite? OverrideSprite { get; set; }

    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>0 shows nothing, 1 the whole picture.</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = Math.Clamp(value, 0f, 1f); }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Sets the rectangle to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (ActiveSprite is { } sprite && IsAttached)
            Node.Size = new System.Numerics.Vector2(sprite.Width, sprite.Height);
    }
}
