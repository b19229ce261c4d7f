/*
 * Builds UI trees for drawing tests from coordinates measured from the top left. The constructor
 * sets up a UiSystem with one canvas; Image and Text both go through Place, which converts the
 * coordinates and creates the node, and then add their widget to it. Quadrants and Dialogue supply
 * ready-made content on top of that. Dispose releases the UiSystem only, so textures passed in or
 * handed out stay with the caller.
 */
using System.Numerics;
using SkiaSharp;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Desktop.Tests.Support;

/// <summary>Small UI trees built with the engine's own widgets, placed by design coordinates (top-left origin, y down).</summary>
internal sealed class DrawScene : IDisposable
{
    public static readonly SKColor Background = new(30, 30, 30);

    public DrawScene(int designWidth = 1920, int designHeight = 1080)
    {
        DesignWidth = designWidth;
        DesignHeight = designHeight;
        Ui = new UiSystem(new MainLoop(), designWidth, designHeight, designWidth, designHeight)
        {
            ClearColor = new UiColor(Background.Red / 255f, Background.Green / 255f, Background.Blue / 255f, 1),
        };
        Canvas = Ui.Screen.CreateCanvas("Canvas");
    }

    public UiSystem Ui { get; }

    public UiNode Canvas { get; }

    public int DesignWidth { get; }

    public int DesignHeight { get; }

    /// <summary>
    /// The pivot is the node's top-left corner, so the position is that corner's offset from the
    /// parent's centre. On a 1920 by 1080 canvas, left 80 and top 720 become (80 - 960, 540 - 720)
    /// = (-880, -180). With a parent, left and top count from the parent's own corner, and its
    /// SizeDelta must already hold its real size: inside a 320 by 100 button, (0, 0) becomes (-160,
    /// 50).
    /// </summary>
    public UiNode Place(string name, float left, float top, float width, float height, UiNode? parent = null) => new(name, parent ?? Canvas)
    {
        Pivot = new Vector2(0, 1),
        // Positions are from the parent's centre, y up.
        AnchoredPosition = parent == null
            ? new Vector2(left - DesignWidth / 2f, DesignHeight / 2f - top)
            : new Vector2(left - parent.SizeDelta.X / 2, parent.SizeDelta.Y / 2 - top),
        SizeDelta = new Vector2(width, height),
    };

    /// <summary>
    /// A null texture leaves the sprite unset and a null colour leaves the widget's own colour. The
    /// alpha of a given colour is ignored; the image gets 1.
    /// </summary>
    public UiImage Image(string name, float left, float top, float width, float height, Texture2D? texture, SKColor? colour = null, UiNode? parent = null)
    {
        var image = Place(name, left, top, width, height, parent).AddComponent<UiImage>();
        if (texture != null)
            image.Sprite = Sprite.Whole(texture);
        if (colour is { } c)
            image.Color = new UiColor(c.Red / 255f, c.Green / 255f, c.Blue / 255f, 1);
        return image;
    }

    public UiText Text(string name, float left, float top, float width, float height, string text, int size, TextAnchor alignment = TextAnchor.UpperLeft, UiNode? parent = null)
    {
        var widget = Place(name, left, top, width, height, parent).AddComponent<UiText>();
        widget.Text = text;
        widget.FontSize = size;
        widget.Color = UiColor.White;
        widget.Alignment = alignment;
        return widget;
    }

    /// <summary>A 64×64 picture of four colours, red top-left, green top-right, blue bottom-left, yellow bottom-right: it shows which way up a texture lands.</summary>
    public static Texture2D Quadrants()
    {
        var texture = new Texture2D(64, 64, "quadrants");
        for (var y = 0; y < 64; y++)
        {
            // Row 0 is the top of the bitmap, so pixel (40, 10) gives (false, true) and is green.
            // Lime is used because it is the full green (0, 255, 0), whereas SKColors.Green is
            // darker.
            for (var x = 0; x < 64; x++)
                texture.Bitmap.SetPixel(x, y, (x < 32, y < 32) switch
                {
                    (true, true) => SKColors.Red,
                    (false, true) => SKColors.Lime,
                    (true, false) => SKColors.Blue,
                    _ => SKColors.Yellow,
                });
        }
        return texture;
    }

    /// <summary>
    /// Something like a dialogue: a painted background over the whole design, a name box with the name,
    /// two lines of story text, and two buttons with captions.
    /// </summary>
    public static DrawScene Dialogue(out Texture2D backgroundTexture)
    {
        var scene = new DrawScene();
        var painted = new SKBitmap(new SKImageInfo(1920, 1080, SKColorType.Rgba8888, SKAlphaType.Premul));
        // The canvas, shader and paint are disposed once the gradient is drawn, before the bitmap
        // is wrapped in a texture.
        using (var canvas = new SKCanvas(painted))
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(1920, 1080), new[] { new SKColor(40, 70, 120), new SKColor(200, 120, 80) }, SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader })
            canvas.DrawRect(0, 0, 1920, 1080, paint);
        backgroundTexture = new Texture2D(painted, "background");
        scene.Image("Background", 0, 0, 1920, 1080, backgroundTexture);
        scene.Image("Panel", 80, 720, 1760, 320, null, new SKColor(0, 0, 0));
        scene.Image("NameBox", 120, 640, 360, 90, null, new SKColor(90, 40, 120));
        scene.Text("Name", 120, 640, 360, 90, "Aster", 48, TextAnchor.MiddleCenter);
        scene.Text("Line1", 140, 760, 1640, 120, "The lanterns along the quay went out one by one, and the tide came in.", 44);
        scene.Text("Line2", 140, 880, 1640, 120, "“Are you coming with us, or staying here?” 你好 สวัสดี", 44);
        foreach (var (name, left, caption) in new[] { ("Go", 560f, "Go with them"), ("Stay", 1040f, "Stay behind") })
        {
            var button = scene.Image(name, left, 420, 320, 100, null, new SKColor(60, 60, 160));
            button.Node.AddComponent<UiButton>().TargetGraphic = button;
            // The caption is a child of the button, so (0, 0) with the button's own size covers it
            // exactly wherever the button stands.
            scene.Text(name + "Caption", 0, 0, 320, 100, caption, 40, TextAnchor.MiddleCenter, button.Node);
        }
        return scene;
    }

    public void Dispose() => Ui.Dispose();
}
