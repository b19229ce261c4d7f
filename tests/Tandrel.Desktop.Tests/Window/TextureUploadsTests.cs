/*
 * Pins down how TextureUploads ties a texture to a handle on the graphics side: one upload while
 * the texture stands, and an update in place or a new handle when its picture changes. Get returns
 * the handle for a frame, and Sweep, given a frame number, frees the uploads of textures that are
 * disposed or long undrawn. FakeGpu records updates, frees and living handles, which the tests
 * compare with the cache's own counts.
 */
using SkiaSharp;
using Tandrel.Desktop.Tests.Support;
using Tandrel.Desktop.Window;
using Tandrel.Engine.Media.Textures;

namespace Tandrel.Desktop.Tests.Window;

public class TextureUploadsTests
{
    private readonly FakeGpu _gpu = new();
    private readonly TextureUploads<int> _uploads;

    public TextureUploadsTests() => _uploads = new TextureUploads<int>(_gpu, unusedFramesBeforeFree: 120);

    [Fact]
    public void A_texture_drawn_every_frame_is_uploaded_once()
    {
        using var texture = Texture2D.Solid(4, 4, SKColors.Red);
        var handles = new HashSet<int>();
        for (var frame = 1; frame <= 300; frame++)
        {
            handles.Add(_uploads.Get(texture, frame));
            _uploads.Sweep(frame);
        }

        Assert.Equal(1, _uploads.Uploads);
        Assert.Single(handles);
        Assert.Equal(0, _gpu.Freed);
    }

    [Fact]
    public void A_picture_from_a_file_lets_its_pixels_go_once_uploaded_and_decodes_them_again_for_a_new_upload()
    {
        // The round trip through PNG gives a texture with encoded bytes behind it, which can be
        // decoded again after its pixels are let go.
        using var texture = Texture2D.Decode(Texture2D.Solid(4, 2, SKColors.Red).EncodePng(), "p")!;

        for (var frame = 1; frame <= 10; frame++)
            _uploads.Get(texture, frame);
        Assert.False(texture.IsDecoded);
        Assert.Equal(1, _uploads.Uploads);

        // Last drawn in frame 10, the texture is 190 frames old here, past the limit of 120, so
        // the next Get has to upload again.
        _uploads.Sweep(200);
        _uploads.Get(texture, 201);

        Assert.Equal((2, 1), (_uploads.Uploads, _gpu.Freed));
        // Checked before Bitmap is read below, because that read needs the pixels and decodes them
        // again.
        Assert.False(texture.IsDecoded);
        Assert.Equal(SKColors.Red, texture.Bitmap.GetPixel(3, 1));
    }

    [Fact]
    public void A_changed_texture_of_the_same_size_is_uploaded_again_in_place()
    {
        using var texture = Texture2D.Solid(4, 4, SKColors.Red);
        var first = _uploads.Get(texture, 1);
        texture.Bitmap.Erase(SKColors.Blue);
        texture.MarkChanged();

        Assert.Equal(first, _uploads.Get(texture, 2));
        Assert.Equal(first, _uploads.Get(texture, 3));
        // The update in place counts as an upload too: two uploads, one of them an update, and
        // nothing freed. The Get in frame 3 adds none.
        Assert.Equal((2, 1, 0), (_uploads.Uploads, _gpu.Updated, _gpu.Freed));
    }

    [Fact]
    public void A_texture_given_a_picture_of_another_size_gets_a_new_upload_and_the_old_one_is_freed()
    {
        using var texture = Texture2D.Solid(4, 4, SKColors.Red);
        var first = _uploads.Get(texture, 1);
        texture.Replace(new SKBitmap(new SKImageInfo(4, 8, SKColorType.Rgba8888, SKAlphaType.Unpremul)));

        var second = _uploads.Get(texture, 2);

        Assert.NotEqual(first, second);
        // The old handle is already gone after Get, without a Sweep.
        Assert.Equal(new[] { second }, _gpu.Alive);
        Assert.Equal((4, 8), _gpu.Sizes[second]);
        Assert.Equal(2, _uploads.Uploads);
    }

    [Fact]
    public void Uploads_of_disposed_textures_and_of_textures_not_drawn_for_a_while_are_freed()
    {
        var disposed = Texture2D.Solid(4, 4, SKColors.Red);
        using var unused = Texture2D.Solid(4, 4, SKColors.Green);
        using var drawn = Texture2D.Solid(4, 4, SKColors.Blue);
        _uploads.Get(disposed, 1);
        _uploads.Get(unused, 1);
        disposed.Dispose();
        for (var frame = 1; frame <= 121; frame++)
            _uploads.Get(drawn, frame);

        // The disposed texture goes at the first sweep, whatever its age. The unused one was last
        // drawn in frame 1, so at 121 it is exactly 120 frames old and stays, and at 122 it goes.
        _uploads.Sweep(2);
        Assert.Equal(2, _uploads.Count);
        _uploads.Sweep(121);
        Assert.Equal(2, _uploads.Count);
        _uploads.Sweep(122);
        Assert.Equal(1, _uploads.Count);
        Assert.Equal(2, _gpu.Freed);
        _uploads.Clear();
        Assert.Empty(_gpu.Alive);
    }
}
