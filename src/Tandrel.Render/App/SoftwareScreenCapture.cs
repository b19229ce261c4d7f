using System.Buffers.Binary;
using SkiaSharp;
using Tandrel.Engine.Rendering;
using Tandrel.Engine.Ui;

namespace Render.App;

/// <summary>
/// A screenshot drawn by the software renderer from the frame's draw list (runs without a window).
/// The file is an uncompressed bitmap (BMP): a save takes its screenshot while the player waits, and
/// compressing a full screen costs many frames, while the picture is read back once and reduced.
/// </summary>
public sealed class SoftwareScreenCapture : IScreenCapture
{
    private const int HeaderBytes = 14 + 40;

    private readonly UiSystem _ui;
    private readonly SoftwareRenderer _renderer;

    public SoftwareScreenCapture(UiSystem ui)
    {
        _ui = ui;
        _renderer = new SoftwareRenderer(ui.Text.Rasterizer);
    }

    public void Capture(string path)
    {
        using var frame = _renderer.Render(_ui.BuildNow());
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1 << 16);
        WriteBitmap(frame, file);
    }

    /// <summary>The frame as a 24-bit BMP, rows from the top (the screen is opaque).</summary>
    private static void WriteBitmap(SKBitmap frame, Stream file)
    {
        int width = frame.Width, height = frame.Height;
        var rowBytes = (width * 3 + 3) & ~3;
        Span<byte> header = stackalloc byte[HeaderBytes];
        header.Clear();
        header[0] = (byte)'B';
        header[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(header[2..], HeaderBytes + rowBytes * height);
        BinaryPrimitives.WriteInt32LittleEndian(header[10..], HeaderBytes);
        BinaryPrimitives.WriteInt32LittleEndian(header[14..], 40);
        BinaryPrimitives.WriteInt32LittleEndian(header[18..], width);
        // A negative height stores the rows from the top.
        BinaryPrimitives.WriteInt32LittleEndian(header[22..], -height);
        BinaryPrimitives.WriteInt16LittleEndian(header[26..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(header[28..], 24);
        BinaryPrimitives.WriteInt32LittleEndian(header[34..], rowBytes * height);
        file.Write(header);

        // The renderer draws premultiplied RGBA; on an opaque screen that is the colour itself.
        var pixels = frame.GetPixelSpan();
        var source = frame.RowBytes;
        var row = new byte[rowBytes];
        for (var y = 0; y < height; y++)
        {
            var from = pixels.Slice(y * source, width * 4);
            for (int x = 0, i = 0, o = 0; x < width; x++, i += 4, o += 3)
            {
                row[o] = from[i + 2];
                row[o + 1] = from[i + 1];
                row[o + 2] = from[i];
            }
            file.Write(row);
        }
    }
}
