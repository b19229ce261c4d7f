using SkiaSharp;

namespace Tandrel.Desktop.Window;

/// <summary>Puts pictures on the GPU; the caches above it decide when, so they can be checked without a window.</summary>
internal interface IGpuUploader<THandle>
{
    /// <summary>Uploads straight-alpha RGBA pixels (other layouts are converted first).</summary>
    THandle Upload(SKBitmap pixels);

    /// <summary>Replaces the pixels of an upload of the same size in place.</summary>
    void Update(THandle handle, SKBitmap pixels);

    void Free(THandle handle);
}
