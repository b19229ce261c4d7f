namespace Tandrel.Desktop.Window;

/// <summary>
/// An uploaded text picture: <see cref="Width"/> × <see cref="Height"/> pixels drawn at
/// <see cref="Scale"/> pixels per layout pixel, its top-left pixel at the layout's raster bounds corner.
/// </summary>
internal readonly record struct TextPicture<THandle>(THandle Handle, float Scale, int Width, int Height);
