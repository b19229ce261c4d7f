using Newtonsoft.Json.Linq;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Storage;

namespace Tandrel.Desktop.Window;

/// <summary>
/// The window's geometry between runs: "window.json" in the data folder,
/// <c>{"x": 40, "y": 60, "width": 1280, "height": 720, "fullScreen": false}</c>, replaced atomically.
/// A file that does not read as such (damaged, hand-edited wrongly) counts as none: the window opens
/// at its default size, and the file is written afresh when the window closes.
/// </summary>
public static class WindowGeometryFile
{
    public const string FileName = "window.json";

    /// <summary>Positions lie within this much of the desktop's origin; further is not a desktop.</summary>
    private const int MaxCoordinate = 1_000_000;

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>The stored geometry, or none (with a warning when the file is there but does not read).</summary>
    public static WindowGeometry? Read(string path)
    {
        if (!File.Exists(path))
            return null;
        string? why;
        try
        {
            // A FIFO or a device may never end: the window would not open at all.
            if (FileKind.IsSpecial(path))
                why = "it is not a regular file";
            else if (StoredJson.Read(File.ReadAllBytes(path)) is JObject stored && Parse(stored) is { } geometry)
                return geometry;
            else
                why = "it does not hold a window's position and size";
        }
        catch (StoredJsonException e)
        {
            why = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = StorageException.ReasonOf(e);
        }
        Log.Warning($"The window's place in {path} cannot be read ({why}); the window opens at its default size");
        return null;
    }

    /// <summary>Stores the geometry; a failure is one error line, and the window's next run opens at its default.</summary>
    public static void Write(string path, WindowGeometry geometry)
    {
        var value = new JObject
        {
            ["x"] = geometry.X,
            ["y"] = geometry.Y,
            ["width"] = geometry.Width,
            ["height"] = geometry.Height,
            ["fullScreen"] = geometry.FullScreen,
        };
        try
        {
            AtomicFile.WriteAllText(path, StoredJson.Write(value) + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StorageException)
        {
            Log.Error($"The window's place cannot be saved to {path}: {StorageException.ReasonOf(e)}");
        }
    }

    private static WindowGeometry? Parse(JObject stored)
    {
        if (Whole(stored["x"]) is not { } x || Whole(stored["y"]) is not { } y || Whole(stored["width"]) is not { } width
            || Whole(stored["height"]) is not { } height || stored["fullScreen"] is not JValue { Type: JTokenType.Boolean } fullScreen)
            return null;
        if (Math.Abs(x) > MaxCoordinate || Math.Abs(y) > MaxCoordinate)
            return null;
        var geometry = new WindowGeometry(x, y, width, height, (bool)fullScreen);
        return geometry.HasUsableSize ? geometry : null;
    }

    private static int? Whole(JToken? token) =>
        token is JValue { Type: JTokenType.Integer } value && value.Value<long>() is >= int.MinValue and <= int.MaxValue ? (int)value : null;
}
