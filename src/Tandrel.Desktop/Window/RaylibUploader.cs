/*
 * Turns bitmaps into Raylib textures, which stay allocated until passed to Free. Upload and Update
 * both send their pixels through Straight first, because Raylib receives only a raw pointer and
 * reads it as tightly packed RGBA rows. Any converted copy lives just until the method returns.
 */
using Raylib_cs;
using SkiaSharp;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Tandrel.Desktop.Window;

/// <summary>Uploads pictures as Raylib textures (bilinear, clamped at the edges).</summary>
internal sealed unsafe class RaylibUploader : IGpuUploader<RaylibTexture>
{
    public RaylibTexture Upload(SKBitmap pixels)
    {
        // Null when no conversion was needed; using then disposes nothing, and the caller's bitmap
        // is left alone.
        using var converted = Straight(pixels);
        var source = converted ?? pixels;
        var image = new Image
        {
            Data = (void*)source.GetPixels(),
            Width = source.Width,
            Height = source.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>
    /// No size is passed along, so the bitmap must match the texture's dimensions; TextureUploads
    /// uploads anew when they differ.
    /// </summary>
    public void Update(RaylibTexture handle, SKBitmap pixels)
    {
        using var converted = Straight(pixels);
        Raylib.UpdateTexture(handle, (void*)(converted ?? pixels).GetPixels());
    }

    public void Free(RaylibTexture handle) => Raylib.UnloadTexture(handle);

    /// <summary>A straight-alpha RGBA copy, or null when the pixels are in that layout already.</summary>
    private static SKBitmap? Straight(SKBitmap pixels)
    {
        // Row padding also forces a copy: a 10-pixel row must take exactly 40 bytes, or later rows
        // would be read shifted.
        if (pixels.ColorType == SKColorType.Rgba8888 && pixels.AlphaType != SKAlphaType.Premul && pixels.RowBytes == pixels.Width * 4)
            return null;
        var converted = new SKBitmap(new SKImageInfo(pixels.Width, pixels.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // A failed conversion gives a fully transparent picture instead of undefined pixels.
        if (!pixels.CopyTo(converted, SKColorType.Rgba8888))
            converted.Erase(SKColors.Transparent);
        return converted;
    }
}
