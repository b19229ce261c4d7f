/*
 * Checks when a frame may be skipped because it would look the same as the one before. The
 * constructor builds a canvas with one textured picture and records its first frame; the test then
 * makes a single change and asks the signature again. SameAsLast both compares and remembers, so
 * the order of calls matters. xUnit creates a new instance for each row, so every change starts
 * from the same recorded frame.
 */
using System.Numerics;
using SkiaSharp;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Desktop.Tests.Window;

public sealed class FrameSignatureTests : IDisposable
{
    private static readonly Viewport Screen = new(0, 0, 1920, 1080);
    private readonly UiSystem _ui = new(new MainLoop());
    private readonly FrameSignature _signature = new();
    private readonly UiRawImage _picture;
    private readonly Texture2D _texture = Texture2D.Solid(4, 4, SKColors.Coral);

    public FrameSignatureTests()
    {
        var canvas = _ui.Screen.CreateCanvas("Canvas");
        var node = canvas.AddChild("Picture");
        node.SizeDelta = new Vector2(200, 100);
        _picture = node.AddComponent<UiRawImage>();
        _picture.Texture = _texture;
        // The first call has nothing to compare with and must report a difference; it also stores
        // the baseline that each case is measured against.
        Assert.False(_signature.SameAsLast(_ui.BuildNow(), Screen, UiColor.Black));
    }

    public void Dispose() => _ui.Dispose();

    public enum Change
    {
        Nothing,
        Colour,
        Position,
        TexturePixels,
        Hidden,
        Viewport,
        ClearColour,
        Forgotten,
    }

    [Theory]
    [InlineData(Change.Nothing, true)]
    [InlineData(Change.Colour, false)]
    [InlineData(Change.Position, false)]
    [InlineData(Change.TexturePixels, false)]
    [InlineData(Change.Hidden, false)]
    [InlineData(Change.Viewport, false)]
    [InlineData(Change.ClearColour, false)]
    [InlineData(Change.Forgotten, false)]
    public void Only_a_frame_that_shows_exactly_the_same_is_left_undrawn(Change change, bool same)
    {
        var viewport = Screen;
        var clear = UiColor.Black;
        // Nothing has no case here: it leaves the tree, viewport and clear colour as recorded, and
        // is the only row that expects true.
        switch (change)
        {
            case Change.Colour:
                _picture.Color = new UiColor(1, 0, 0, 1);
                break;
            case Change.Position:
                _picture.Node.AnchoredPosition = new Vector2(1, 0);
                break;
            // The pixels themselves stay the same; marking the texture as changed must be enough
            // to force a draw.
            case Change.TexturePixels:
                // A video frame is written into the same texture.
                _texture.MarkChanged();
                break;
            case Change.Hidden:
                _picture.Node.SetActive(false);
                break;
            case Change.Viewport:
                viewport = new Viewport(0, 60, 1920, 960);
                break;
            case Change.ClearColour:
                clear = UiColor.White;
                break;
            // The picture is unchanged, but after Reset there is no last frame to match, so it
            // must be drawn again.
            case Change.Forgotten:
                _signature.Reset();
                break;
        }

        Assert.Equal(same, _signature.SameAsLast(_ui.BuildNow(), viewport, clear));
        // Once drawn, the new picture is what the next frame is compared with.
        Assert.True(_signature.SameAsLast(_ui.BuildNow(), viewport, clear));
    }
}
