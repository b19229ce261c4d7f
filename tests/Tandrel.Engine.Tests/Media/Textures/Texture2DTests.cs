using SkiaSharp;
using Tandrel.Engine.Media.Textures;

namespace Tandrel.Engine.Tests.Media.Textures;

public class Texture2DTests
{
    private static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 100);
        return data.ToArray();
    }

    [Theory]
    [InlineData(SKColorType.Rgba8888, SKEncodedImageFormat.Png, 255, 0, 0, 128, 0)]
    [InlineData(SKColorType.Gray8, SKEncodedImageFormat.Png, 90, 90, 90, 255, 0)]
    [InlineData(SKColorType.Rgba8888, SKEncodedImageFormat.Jpeg, 20, 120, 220, 255, 6)]
    public void A_picture_decodes_to_straight_rgba_pixels(SKColorType source, SKEncodedImageFormat format, int r, int g, int b, int a, int tolerance)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(3, 2, source, source == SKColorType.Gray8 ? SKAlphaType.Opaque : SKAlphaType.Unpremul));
        bitmap.Erase(new SKColor((byte)r, (byte)g, (byte)b, (byte)a));

        using var texture = Texture2D.Decode(Encode(bitmap, format), "p")!;

        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(SKColorType.Rgba8888, texture.Bitmap.ColorType);
        Assert.Equal(SKAlphaType.Unpremul, texture.Bitmap.AlphaType);
        var pixel = texture.Bitmap.GetPixel(2, 1);
        Assert.InRange(pixel.Red, r - tolerance, r + tolerance);
        Assert.InRange(pixel.Green, g - tolerance, g + tolerance);
        Assert.InRange(pixel.Blue, b - tolerance, b + tolerance);
        Assert.Equal(a, pixel.Alpha);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    public void Bytes_that_are_no_picture_decode_to_none(byte[] bytes)
    {
        Assert.Null(Texture2D.Decode(bytes));
    }
}
