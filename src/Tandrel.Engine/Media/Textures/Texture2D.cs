using SkiaSharp;
using Tandrel.Engine.Logging;

namespace Tandrel.Engine.Media.Textures;

/// <summary>
/// A picture in memory: straight-alpha RGBA pixels held by Skia. Backends upload it once and keep the
/// upload until <see cref="Version"/> changes (a video frame or a drawn-over texture bumps it).
/// A picture decoded from a file knows its size from the file's header and decodes its pixels the first
/// time something reads them (a window's upload, a screenshot): a headless run that only lays pictures
/// out never holds their pixels. It keeps the file's bytes while its pixels are still the file's, so a
/// window can let the pixels go once they are on the GPU (<see cref="ReleasePixels"/>; the next read
/// decodes them again) and a cache can store the file as it came (<see cref="SourceFile"/>).
/// </summary>
public sealed class Texture2D : IDisposable
{
    private static int _nextId;
    private static Texture2D? _white;

    private readonly Lock _gate = new();
    private SKBitmap? _bitmap;
    private byte[]? _encoded;
    private readonly int _encodedWidth;
    private readonly int _encodedHeight;
    // Native pixels the garbage collector was told about, so pictures that nobody disposes are
    // finalised before their pixels pile up.
    private long _pressure;

    public Texture2D(SKBitmap bitmap, string name = "")
    {
        _bitmap = bitmap;
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    public Texture2D(int width, int height, string name = "")
        : this(new SKBitmap(new SKImageInfo(Math.Max(1, width), Math.Max(1, height), SKColorType.Rgba8888, SKAlphaType.Unpremul)), name)
    {
    }

    private Texture2D(byte[] encoded, int width, int height, string name)
    {
        _encoded = encoded;
        _encodedWidth = width;
        _encodedHeight = height;
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
    }

    ~Texture2D()
    {
        ReleasePressure();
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

    /// <summary>The pixels; a picture from a file is decoded on the first read.</summary>
    public SKBitmap Bitmap => _bitmap ?? DecodePending();

    /// <summary>False while a picture from a file still waits for its first read.</summary>
    public bool IsDecoded => _bitmap != null;

    public int Width => _bitmap?.Width ?? _encodedWidth;

    public int Height => _bitmap?.Height ?? _encodedHeight;

    public int Version { get; private set; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// The picture file the pixels were decoded from, while they still are that file's; null for a
    /// texture that was made or drawn over. The caller must not change the bytes.
    /// </summary>
    public byte[]? SourceFile
    {
        get { lock (_gate) return _encoded; }
    }

    /// <summary>What the texture holds in memory now: its file's bytes and, once decoded, its pixels.</summary>
    public long HeldBytes
    {
        get
        {
            lock (_gate)
                return (_encoded?.LongLength ?? 0) + (_bitmap == null ? 0 : (long)_bitmap.RowBytes * _bitmap.Height);
        }
    }

    /// <summary>Tells backends that the pixels changed and the upload must be redone.</summary>
    public void MarkChanged()
    {
        lock (_gate)
        {
            // Pixels that were never read cannot have been drawn over; once read, they may differ from the file.
            if (_bitmap != null)
                _encoded = null;
        }
        Version++;
    }

    /// <summary>
    /// Lets the decoded pixels go when they can be decoded again from the picture's file (a window calls
    /// this once they are on the GPU); the next read of <see cref="Bitmap"/> decodes them anew. False
    /// when the texture has no file to decode from, or holds no pixels.
    /// </summary>
    public bool ReleasePixels()
    {
        SKBitmap? pixels;
        lock (_gate)
        {
            if (_encoded == null || _bitmap == null || IsDisposed)
                return false;
            pixels = _bitmap;
            _bitmap = null;
        }
        ReleasePressure();
        pixels.Dispose();
        return true;
    }

    public void Replace(SKBitmap bitmap)
    {
        SKBitmap? old;
        lock (_gate)
        {
            old = _bitmap;
            _bitmap = bitmap;
            _encoded = null;
        }
        // The pixels handed in are the caller's to account for.
        ReleasePressure();
        if (old != null && !ReferenceEquals(old, bitmap))
            old.Dispose();
        MarkChanged();
    }

    /// <summary>Puts another bitmap in place and hands the old one back undisposed (video frames are reused).</summary>
    public SKBitmap Swap(SKBitmap bitmap)
    {
        var old = Bitmap;
        lock (_gate)
            _bitmap = bitmap;
        ReleasePressure();
        MarkChanged();
        return old;
    }

    /// <summary>
    /// A PNG or JPEG whose pixels are decoded on their first read; null when the bytes are not a
    /// picture. The texture keeps <paramref name="bytes"/> until then: the caller must not change them.
    /// </summary>
    public static Texture2D? Decode(byte[] bytes, string name = "")
    {
        if (bytes.Length == 0)
            return null;
        // Skia throws rather than answering null when no codec knows the bytes.
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null)
            return null;
        return new Texture2D(bytes, codec.Info.Width, codec.Info.Height, name);
    }

    private SKBitmap DecodePending()
    {
        lock (_gate)
        {
            if (_bitmap != null)
                return _bitmap;
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            var bitmap = DecodePixels(_encoded!);
            if (bitmap == null || bitmap.Width != _encodedWidth || bitmap.Height != _encodedHeight)
            {
                // The header was sound but the pixels behind it are not: show the picture's area empty.
                Log.Error($"the picture \"{Name}\" could not be decoded; it shows as empty");
                bitmap?.Dispose();
                bitmap = new SKBitmap(new SKImageInfo(Math.Max(1, _encodedWidth), Math.Max(1, _encodedHeight), SKColorType.Rgba8888, SKAlphaType.Unpremul));
                bitmap.Erase(SKColors.Transparent);
                // Nothing to decode again or to store: the empty pixels are what the texture is now.
                _encoded = null;
            }
            _pressure = (long)bitmap.RowBytes * bitmap.Height;
            GC.AddMemoryPressure(_pressure);
            _bitmap = bitmap;
            return bitmap;
        }
    }

    private static SKBitmap? DecodePixels(byte[] bytes)
    {
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null)
            return null;
        // Straight into the pixel format textures keep: no second full-size copy of the picture.
        var direct = new SKBitmap(new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (codec.GetPixels(direct.Info, direct.GetPixels()) == SKCodecResult.Success)
            return direct;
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
        return bitmap;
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
        lock (_gate)
        {
            IsDisposed = true;
            _encoded = null;
            _bitmap?.Dispose();
        }
        ReleasePressure();
        GC.SuppressFinalize(this);
    }

    private void ReleasePressure()
    {
        var pressure = Interlocked.Exchange(ref _pressure, 0);
        if (pressure > 0)
            GC.RemoveMemoryPressure(pressure);
    }
}
