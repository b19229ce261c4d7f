using SkiaSharp;
using Tandrel.Desktop.Window;

namespace Tandrel.Desktop.Tests.Support;

/// <summary>A GPU that only keeps books: every upload gets a new number, and what is alive is known.</summary>
internal sealed class FakeGpu : IGpuUploader<int>
{
    private int _next;

    public HashSet<int> Alive { get; } = new();

    public Dictionary<int, (int Width, int Height)> Sizes { get; } = new();

    public int Uploaded { get; private set; }

    public int Updated { get; private set; }

    public int Freed { get; private set; }

    /// <summary>With <see cref="KeepPixels"/>, a copy of each upload's pixels.</summary>
    public Dictionary<int, SKBitmap> Pixels { get; } = new();

    public bool KeepPixels { get; init; }

    public int Upload(SKBitmap pixels)
    {
        Uploaded++;
        var handle = ++_next;
        Alive.Add(handle);
        Sizes[handle] = (pixels.Width, pixels.Height);
        if (KeepPixels)
            Pixels[handle] = pixels.Copy();
        return handle;
    }

    public void Update(int handle, SKBitmap pixels)
    {
        Assert.Contains(handle, Alive);
        Assert.Equal(Sizes[handle], (pixels.Width, pixels.Height));
        Updated++;
    }

    public void Free(int handle)
    {
        Assert.True(Alive.Remove(handle), $"upload {handle} freed twice or never made");
        Freed++;
    }
}
