using SkiaSharp;

namespace Tandrel.Desktop.Window;

/// <summary>
/// An uploaded text picture: <see cref="Width"/> × <see cref="Height"/> pixels drawn at
/// <see cref="Scale"/> pixels per layout pixel, its top-left pixel at the layout's raster bounds corner.
/// When <see cref="Parts"/> is set, only those rectangles of it (picture pixels) show: the picture is
/// of the whole text and the layout drawn is a beginning of it.
/// </summary>
internal readonly record struct TextPicture<THandle>(THandle Handle, float Scale, int Width, int Height, IReadOnlyList<SKRectI>? Parts = null);
