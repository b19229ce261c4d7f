using Tandrel.Engine.Media.Textures;

namespace Tandrel.Desktop.Window;

/// <summary>
/// The GPU copies of engine textures: a texture is uploaded the first time it is drawn and again only
/// when its version changes (in place when its size stayed); copies of textures that were disposed or
/// not drawn for a while are freed. Once on the GPU, the pixels of a picture from a file are let go on
/// the CPU side; they are decoded again only if the copy must be made anew.
/// </summary>
internal sealed class TextureUploads<THandle>
{
    private readonly IGpuUploader<THandle> _gpu;
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _freed = new();

    public TextureUploads(IGpuUploader<THandle> gpu, int unusedFramesBeforeFree = 120)
    {
        _gpu = gpu;
        UnusedFramesBeforeFree = unusedFramesBeforeFree;
    }

    public int UnusedFramesBeforeFree { get; }

    /// <summary>Uploads done so far, first ones and repeated ones after a change.</summary>
    public long Uploads { get; private set; }

    public int Count => _entries.Count;

    public THandle Get(Texture2D texture, long frame)
    {
        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            var bitmap = texture.Bitmap;
            entry = new Entry(texture, _gpu.Upload(bitmap), texture.Version, bitmap.Width, bitmap.Height);
            _entries[texture.Id] = entry;
            Uploads++;
            texture.ReleasePixels();
        }
        else if (entry.Version != texture.Version)
        {
            var bitmap = texture.Bitmap;
            if (entry.Width == bitmap.Width && entry.Height == bitmap.Height)
            {
                _gpu.Update(entry.Handle, bitmap);
            }
            else
            {
                _gpu.Free(entry.Handle);
                entry.Handle = _gpu.Upload(bitmap);
                entry.Width = bitmap.Width;
                entry.Height = bitmap.Height;
            }
            entry.Version = texture.Version;
            Uploads++;
            texture.ReleasePixels();
        }
        entry.LastUsed = frame;
        return entry.Handle;
    }

    /// <summary>Frees the copies of disposed textures and of those not drawn for a while.</summary>
    public void Sweep(long frame)
    {
        foreach (var (id, entry) in _entries)
        {
            if (entry.Texture.IsDisposed || frame - entry.LastUsed > UnusedFramesBeforeFree)
                _freed.Add(id);
        }
        foreach (var id in _freed)
        {
            _gpu.Free(_entries[id].Handle);
            _entries.Remove(id);
        }
        _freed.Clear();
    }

    public void Clear()
    {
        foreach (var entry in _entries.Values)
            _gpu.Free(entry.Handle);
        _entries.Clear();
    }

    private sealed class Entry
    {
        public Entry(Texture2D texture, THandle handle, int version, int width, int height)
        {
            Texture = texture;
            Handle = handle;
            Version = version;
            Width = width;
            Height = height;
        }

        public Texture2D Texture { get; }

        public THandle Handle;
        public int Version;
        public int Width;
        public int Height;
        public long LastUsed;
    }
}
