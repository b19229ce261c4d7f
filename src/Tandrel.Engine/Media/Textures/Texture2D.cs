using SkiaSharp;

namespace Tandrel.Engine.Media.Textures;

/// <summary>
/// A picture in memory: straight-alpha RGBA pixels held by Skia. Backends upload it once and keep the
/// upload until <see cref="Version"/> changes (a video frame or a drawn-over texture bumps it).
/// </summary>
public sealed class Texture2D : IDisposable
{
    private static int _nextId;
    private static Texture2D? _white;

    public Texture2D(SKBitmap bitmap, string name = "")
    {
        Bitmap = bitmap;
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    public Texture2D(int width, int height, string name = "")
        : this(new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Unpremul)), name)
    {
    }

    /// <summary>A process-wide 1×1 white texture: what an image without a picture draws with.</summary>
    public static Texture2D White
    {
        get
        {
            if (_white != null)
                return _white;
            var texture = new Texture2D(1, 1, "white");
            texture.Bitmap.SetPixel(0, 0, SKColors.White);
            Interlocked.CompareExchange(ref _white, texture, null);
            return _white;
        }
    }

    public int Id { get; }

    /// <summary>Textures made in this process so far; a loader that keeps decoding the same pictures shows as growth here.</summary>
    public static int CreatedCount => Volatile.Read(ref _nextId);

    public string Name { get; set; }

    public SKBitmap Bitmap { get; private set; }

    public int Width => Bitmap.Width;

    public int Height => Bitmap.Height;

    public int Version { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Tells backends that the pixels changed and the upload must be redone.</summary>
    public void MarkChanged() => Version++;

    public void Replace(SKBitmap bitmap)
    {
        var old = Bitmap;
        Bitmap = bitmap;
        if (!ReferenceEquals(old, bitmap))
            old.Dispose();
        MarkChanged();
    }

    /// <summary>Puts another bitmap in place and hands the old one back undisposed (video frames are reused).</summary>
    public SKBitmap Swap(SKBitmap bitmap)
    {
        var old = Bitmap;
        Bitmap = bitmap;
        MarkChanged();
        return old;
    }

    /// <summary>Decodes a PNG or JPEG; null when the bytes are not a picture.</summary>
    public static Texture2D? Decode(byte[] bytes, string name = "")
    {
        if (bytes.Length == 0)
            return null;
        // Skia throws rather than answering null when no codec knows the bytes.
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null)
            return null;
        // Straight into the pixel format textures keep: no second full-size copy of the picture.
        var direct = new SKBitmap(new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (codec.GetPixels(direct.Info, direct.GetPixels()) == SKCodecResult.Success)
            return new Texture2D(direct, name);
        direct.Dispose();
        using var decoded = SKBitmap.Decode(codec);
        if (decoded == null)
            return null;
        var info = new SKImageInfo(decoded.Width, decoded.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        if (!decoded.CopyTo(bitmap, SKColorType.Rgba8888))
        {
            using var canvas = new SKCanvas(bitmap);
            canvas.Clear(SKColors.Transparent);
            canvas.DrawBitmap(decoded, 0, 0);
        }
        return new Texture2D(bitmap, name);
    }

    public static Texture2D? Load(string path) =>
        File.Exists(path) ? Decode(File.ReadAllBytes(path), Path.GetFileName(path)) : null;

    /// <summary>A texture filled with one colour.</summary>
    public static Texture2D Solid(int width, int height, SKColor colour)
    {
        var texture = new Texture2D(width, height, "solid");
        texture.Bitmap.Erase(colour);
        return texture;
    }

    public byte[] EncodePng()
    {
        using var image = SKImage.FromBitmap(Bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public void Dispose()
    {
        if (IsDisposed || ReferenceEquals(this, _white))
            return;
        IsDisposed = true;
        Bitmap.Dispose();
    }
}
