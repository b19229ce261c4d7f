/*
 * Paints the demo's pictures as bitmaps and writes them as PNG files. The table pairs a file name
 * with a drawing function, and nothing is drawn until that function is called, for instance by
 * Save, which then disposes the bitmap. Full-screen scenes are painted in 1280×720 units through a
 * scaled canvas, while panels and the lamp sheet use output pixels directly. Shapes are painted
 * back to front, so the order of the calls decides what covers what. Random details come from a
 * seeded generator made inside the drawing method, so one picture does not influence another.
 */
using SkiaSharp;

namespace Tandrel.DemoArt;

/// <summary>The demo's backgrounds and panels, drawn from shapes and gradients.</summary>
public static class Pictures
{
    // Backgrounds are drawn in a 1280×720 space and stored at the game's 1920×1080, so the player
    // shows them pixel for pixel rather than enlarged (and soft).
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Width and Height times this factor must stay whole numbers, because the bitmap size is cast
    /// to int and a fraction would be cut off.
    /// </summary>
    private const float Scale = 1.5f;

    /// <summary>
    /// The names serve as output file names and as lookup keys: StorePictures finds title.png and
    /// light.png here with Single, which throws when a name is missing or occurs twice.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Func<SKBitmap> Draw)> All = new (string, Func<SKBitmap>)[]
    {
        ("title.png", () => Scene(new SKColor(0x0d, 0x1b, 0x2a), new SKColor(0x41, 0x5a, 0x77), lampLit: true, stars: 120, waves: new SKColor(0x1b, 0x26, 0x3b))),
        ("shore.png", () => Scene(new SKColor(0x22, 0x2f, 0x3e), new SKColor(0x5c, 0x6b, 0x73), lampLit: false, stars: 0, waves: new SKColor(0x2d, 0x3e, 0x50), storm: true)),
        ("tower.png", () => Tower()),
        ("light.png", () => Scene(new SKColor(0x3a, 0x2e, 0x39), new SKColor(0xf2, 0xc1, 0x4e), lampLit: true, stars: 0, waves: new SKColor(0x1d, 0x35, 0x57))),
        ("dark.png", () => Scene(new SKColor(0x03, 0x04, 0x0a), new SKColor(0x1a, 0x1f, 0x2b), lampLit: false, stars: 40, waves: new SKColor(0x0b, 0x10, 0x1a))),
        ("panel.png", () => Panel(1760, 260, new SKColor(0x0b, 0x13, 0x20, 0xd8), new SKColor(0xf4, 0xe9, 0xcd, 0x90), 28)),
        // The plate fills the top 70 of its 84 pixels: it sits on the dialogue box's edge, and the name
        // placed 12 pixels down shows in its middle.
        ("namebox.png", () => Panel(420, 84, new SKColor(0x7a, 0x4e, 0x2d, 0xf0), new SKColor(0xf4, 0xe9, 0xcd, 0xd0), 20, bottomGap: 14)),
        ("button.png", () => Panel(640, 120, new SKColor(0x1b, 0x2a, 0x41, 0xf0), new SKColor(0xf2, 0xc1, 0x4e, 0xff), 60)),
        // The same button under the pointer: a lighter face, so a player sees what a click would choose.
        ("button-lit.png", () => Panel(640, 120, new SKColor(0x34, 0x4d, 0x73, 0xf8), new SKColor(0xff, 0xdc, 0x7a, 0xff), 60)),
        // Behind a save slot's snapshot, 12 pixels larger all round: the rim frames the snapshot, and
        // an empty slot shows as a dark card.
        ("slot.png", () => Panel(408, 240, new SKColor(0x16, 0x21, 0x33, 0xff), new SKColor(0xf4, 0xe9, 0xcd, 0x90), 14)),
        ("lamp.png", () => LampGlow()),
        ("gull.png", GullSheet.Draw),
    };

    /// <summary>Frames of the lamp's glow in one row, <see cref="LampFrameSize"/> pixels square each.</summary>
    public const int LampFrames = 8;

    /// <summary>
    /// Both the step from one frame to the next and the sheet's height: 8 frames make a sheet of
    /// 512×64.
    /// </summary>
    public const int LampFrameSize = 64;

    /// <summary>
    /// Disposes the bitmap it gets from draw, so draw must return a new one on each call. The file
    /// is opened only after encoding, so a drawing that throws leaves an existing file as it was.
    /// </summary>
    public static void Save(string path, Func<SKBitmap> draw)
    {
        using var bitmap = draw();
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>Sky, sea and a lighthouse on a headland.</summary>
    private static SKBitmap Scene(SKColor skyTop, SKColor skyBottom, bool lampLit, int stars, SKColor waves, bool storm = false)
    {
        var bitmap = new SKBitmap((int)(Width * Scale), (int)(Height * Scale));
        using var canvas = ScaledCanvas(bitmap);
        // The gradient ends at 0.7 of the height, just below the top of the sea at 0.68, so almost
        // the full range of colour shows in the sky; Clamp continues the lower colour beneath.
        using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Height * 0.7f), new[] { skyTop, skyBottom }, SKShaderTileMode.Clamp) };
        canvas.DrawRect(0, 0, Width, Height, sky);

        // A fixed seed: the same pictures on every build.
        var random = new Random(7);
        using var star = new SKPaint { Color = new SKColor(0xff, 0xf8, 0xe7, 0xc0), IsAntialias = true };
        // Each star takes three numbers in a fixed order: x, y, radius. Adding or reordering a
        // draw moves the stars that follow. The centres stay in the upper 55 percent of the
        // picture, above the sea.
        for (var i = 0; i < stars; i++)
            canvas.DrawCircle(random.Next(Width), random.Next((int)(Height * 0.55f)), (float)(0.8 + random.NextDouble() * 1.6), star);

        // Clouds come before the lighthouse, whose roof reaches up to about y = 110, so the tower
        // stands in front of them.
        if (storm)
            DrawStormClouds(canvas);

        using var sea = new SKPaint { Color = waves, IsAntialias = true };
        // The last two arguments are a width and a height, not a corner, so the rectangle runs
        // past the bottom edge and the canvas cuts it off there.
        canvas.DrawRect(0, Height * 0.68f, Width, Height, sea);
        // Each channel is lightened by 40 and capped at 255 before the cast, since a larger value
        // would wrap round to a dark one. A red of 0x1b (27) becomes 67.
        using var crest = new SKPaint { Color = waves.WithAlpha(255).WithRed((byte)Math.Min(255, waves.Red + 40)).WithGreen((byte)Math.Min(255, waves.Green + 40)).WithBlue((byte)Math.Min(255, waves.Blue + 40)), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        for (var row = 0; row < 6; row++)
        {
            using var path = new SKPath();
            var y = Height * 0.72f + row * 34;
            path.MoveTo(0, y);
            // One arc per 80 units, its middle 5 above the row's line because a quadratic curve
            // reaches half-way to its control point. The inclusive limit adds a 17th arc beyond
            // the right edge.
            for (var x = 0; x <= Width; x += 80)
                path.QuadTo(x + 40, y - 10, x + 80, y);
            canvas.DrawPath(path, crest);
        }

        using var land = new SKPaint { Color = new SKColor(0x10, 0x14, 0x1c), IsAntialias = true };
        using (var headland = new SKPath())
        {
            headland.MoveTo(Width * 0.62f, Height * 0.70f);
            headland.QuadTo(Width * 0.80f, Height * 0.55f, Width, Height * 0.58f);
            // The lower edge runs from y = 518 at the right back to 504 at the left tip, both
            // below the sea's top at 490, so the land rises out of the water without a gap.
            headland.LineTo(Width, Height * 0.72f);
            headland.Close();
            canvas.DrawPath(headland, land);
        }
        DrawLighthouse(canvas, Width * 0.82f, Height * 0.58f, 1f, lampLit);
        return bitmap;
    }

    /// <summary>Inside the lamp room: a big lens against a stormy window.</summary>
    private static SKBitmap Tower()
    {
        var bitmap = new SKBitmap((int)(Width * Scale), (int)(Height * Scale));
        using var canvas = ScaledCanvas(bitmap);
        // The radius is 896 units and a corner lies about 734 from the centre, so the wall darkens
        // towards the corners without quite reaching the second colour.
        using var wall = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(Width / 2f, Height / 2f), Width * 0.7f, new[] { new SKColor(0x5b, 0x41, 0x3a), new SKColor(0x1e, 0x14, 0x12) }, SKShaderTileMode.Clamp) };
        canvas.DrawRect(0, 0, Width, Height, wall);
        using var window = new SKPaint { Color = new SKColor(0x27, 0x37, 0x4d), IsAntialias = true };
        canvas.DrawRoundRect(new SKRect(Width * 0.2f, Height * 0.1f, Width * 0.8f, Height * 0.6f), 24, 24, window);
        using var rain = new SKPaint { Color = new SKColor(0x9d, 0xb4, 0xc0, 0x60), StrokeWidth = 2, IsAntialias = true };
        var random = new Random(11);
        // Drops start between y = 72 and 396 and fall 22 units, so they end above the window's
        // lower edge at 432. At the left edge a tip can lean out by up to 8 units, where the frame
        // painted later covers nearly all of it.
        for (var i = 0; i < 90; i++)
        {
            var x = Width * 0.2f + (float)random.NextDouble() * Width * 0.6f;
            var y = Height * 0.1f + (float)random.NextDouble() * Height * 0.45f;
            canvas.DrawLine(x, y, x - 8, y + 22, rain);
        }
        using var frame = new SKPaint { Color = new SKColor(0x2a, 0x1d, 0x19), Style = SKPaintStyle.Stroke, StrokeWidth = 14, IsAntialias = true };
        // Same rectangle as the window: the 14-unit stroke is centred on its outline and hides the
        // edge of the pane, 7 units to each side.
        canvas.DrawRoundRect(new SKRect(Width * 0.2f, Height * 0.1f, Width * 0.8f, Height * 0.6f), 24, 24, frame);
        canvas.DrawLine(Width * 0.5f, Height * 0.1f, Width * 0.5f, Height * 0.6f, frame);
        using var floor = new SKPaint { Color = new SKColor(0x14, 0x0e, 0x0c) };
        canvas.DrawRect(0, Height * 0.78f, Width, Height, floor);
        // Beside the window, clear of the choice buttons in the middle and of the dialogue box below.
        DrawLens(canvas, Width * 0.895f, Height * 0.18f);
        return bitmap;
    }

    /// <summary>The dark lamp: a ribbed glass lens in brass bands, on a pedestal that reaches the floor.</summary>
    private static void DrawLens(SKCanvas canvas, float x, float top)
    {
        const float half = 74, glassTop = 34, glassHeight = 216;
        // Must match the floor's top in Tower, or the pedestal would hang in the air or sink into
        // the floor. With top at 129.6 the glass ends at 379.6, which leaves a pedestal 182 units
        // high.
        var floorY = Height * 0.78f;
        // Dark at both sides and bright in the middle, which makes flat shapes look round. Clamp
        // carries the end colours on to the bands, which stick out 6 units beyond the gradient.
        using var brass = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(x - half, 0), new SKPoint(x + half, 0), new[] { new SKColor(0x6b, 0x4f, 0x22), new SKColor(0xc8, 0x9b, 0x4a), new SKColor(0x5a, 0x41, 0x1c) }, SKShaderTileMode.Clamp), IsAntialias = true };
        using (var pedestal = new SKPath())
        {
            pedestal.MoveTo(x - 30, top + glassTop + glassHeight);
            pedestal.LineTo(x + 30, top + glassTop + glassHeight);
            pedestal.LineTo(x + 62, floorY);
            pedestal.LineTo(x - 62, floorY);
            pedestal.Close();
            canvas.DrawPath(pedestal, brass);
        }
        using (var dome = new SKPath())
        {
            dome.MoveTo(x - half + 10, top + glassTop);
            // The control point lies 30 above top and the ends 34 below it, so the curve peaks
            // half-way, 2 units below top.
            dome.QuadTo(x, top - 30, x + half - 10, top + glassTop);
            dome.Close();
            canvas.DrawPath(dome, brass);
        }
        var glass = new SKRect(x - half, top + glassTop, x + half, top + glassTop + glassHeight);
        using var lens = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(glass.Left, 0), new SKPoint(glass.Right, 0), new[] { new SKColor(0x4c, 0x5a, 0x63), new SKColor(0xb9, 0xc8, 0xd2), new SKColor(0x46, 0x52, 0x5a) }, SKShaderTileMode.Clamp), IsAntialias = true };
        canvas.DrawRoundRect(glass, 18, 18, lens);
        using var rib = new SKPaint { Color = new SKColor(0xe6, 0xef, 0xf4, 0x50), StrokeWidth = 2, IsAntialias = true };
        // Ribs lie 18 to 198 units below the glass's top, eleven in all. The limit keeps them off
        // the bottom band, which starts 8 units above the glass's lower edge.
        for (var y = glass.Top + 18; y < glass.Bottom - 8; y += 18)
            canvas.DrawLine(glass.Left + 6, y, glass.Right - 6, y, rib);
        using var band = new SKPaint { Shader = brass.Shader, IsAntialias = true };
        // The bands go on last because they hide joints: this one the flat base of the dome, the
        // lowest one the top of the pedestal.
        canvas.DrawRoundRect(new SKRect(glass.Left - 6, glass.Top - 6, glass.Right + 6, glass.Top + 8), 5, 5, band);
        canvas.DrawRoundRect(new SKRect(glass.Left - 6, glass.MidY - 5, glass.Right + 6, glass.MidY + 5), 4, 4, band);
        canvas.DrawRoundRect(new SKRect(glass.Left - 6, glass.Bottom - 8, glass.Right + 6, glass.Bottom + 6), 5, 5, band);
    }

    /// <summary>Banks of heavy cloud rolling in over the upper sky: the far, paler bank low, the near, dark one on top.</summary>
    private static void DrawStormClouds(SKCanvas canvas)
    {
        var random = new Random(5);
        // Counts down so that bank 0 is painted last, over the others. Bank 2 sits lowest at y =
        // 154 with shade 56, bank 0 highest at y = 30 with shade 28.
        for (var bank = 2; bank >= 0; bank--)
        {
            var y = 30 + bank * 62f;
            var shade = (byte)(0x1c + bank * 0x0e);
            using var cloud = new SKPaint
            {
                Color = new SKColor(shade, (byte)(shade + 7), (byte)(shade + 16)),
                IsAntialias = true,
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5),
            };
            // Steps are under 130 units while each oval is at least 160 wide, so neighbours
            // overlap and the bank has no holes. Starting at -60 and ending past Width covers both
            // edges.
            for (var x = -60f; x < Width + 60; x += 70 + (float)random.NextDouble() * 60)
            {
                var rx = 80 + (float)random.NextDouble() * 70;
                var ry = 24 + (float)random.NextDouble() * 20;
                canvas.DrawOval(x, y + (float)random.NextDouble() * 20, rx, ry, cloud);
            }
        }
    }

    private static SKCanvas ScaledCanvas(SKBitmap bitmap)
    {
        var canvas = new SKCanvas(bitmap);
        canvas.Scale(Scale);
        return canvas;
    }

    private static void DrawLighthouse(SKCanvas canvas, float x, float baseY, float scale, bool lit)
    {
        var towerHeight = 260 * scale;
        using var body = new SKPaint { Color = new SKColor(0xe8, 0xe2, 0xd0), IsAntialias = true };
        using var stripe = new SKPaint { Color = new SKColor(0xb2, 0x3a, 0x48), IsAntialias = true };
        using (var tower = new SKPath())
        {
            tower.MoveTo(x - 34 * scale, baseY);
            tower.LineTo(x - 20 * scale, baseY - towerHeight);
            tower.LineTo(x + 20 * scale, baseY - towerHeight);
            tower.LineTo(x + 34 * scale, baseY);
            tower.Close();
            canvas.DrawPath(tower, body);
            canvas.Save();
            // The stripes are 80 wide and the tower only 68 at its foot, so the clip trims them to
            // the sloping walls. Restore must follow, or the lamp room above the tower would be
            // clipped away.
            canvas.ClipPath(tower);
            for (var band = 0; band < 3; band++)
                canvas.DrawRect(x - 40 * scale, baseY - (60 + band * 80) * scale, 80 * scale, 30 * scale, stripe);
            canvas.Restore();
        }
        var lampY = baseY - towerHeight - 22 * scale;
        using var room = new SKPaint { Color = lit ? new SKColor(0xff, 0xe0, 0x8a) : new SKColor(0x3b, 0x3f, 0x46), IsAntialias = true };
        canvas.DrawRect(x - 18 * scale, lampY, 36 * scale, 22 * scale, room);
        using var roof = new SKPaint { Color = new SKColor(0x20, 0x22, 0x28), IsAntialias = true };
        using (var cap = new SKPath())
        {
            cap.MoveTo(x - 24 * scale, lampY);
            cap.LineTo(x, lampY - 26 * scale);
            cap.LineTo(x + 24 * scale, lampY);
            cap.Close();
            canvas.DrawPath(cap, roof);
        }
        if (!lit)
            return;
        // The colour fades to full transparency 700 units to the left, short of the ray's end at
        // 720, so the ray's straight far edge does not show.
        using var beam = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(x, lampY), new SKPoint(x - 700 * scale, lampY + 60 * scale),
                new[] { new SKColor(0xff, 0xe9, 0xa8, 0xb0), new SKColor(0xff, 0xe9, 0xa8, 0x00) }, SKShaderTileMode.Clamp),
            IsAntialias = true,
        };
        using var ray = new SKPath();
        ray.MoveTo(x, lampY + 11 * scale);
        ray.LineTo(x - 720 * scale, lampY - 60 * scale);
        ray.LineTo(x - 720 * scale, lampY + 120 * scale);
        ray.Close();
        canvas.DrawPath(ray, beam);
    }

    /// <summary>A frame sheet of the lighthouse lamp's glow swelling and fading, frame by frame from left to right.</summary>
    private static SKBitmap LampGlow()
    {
        var bitmap = new SKBitmap(LampFrames * LampFrameSize, LampFrameSize);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        for (var i = 0; i < LampFrames; i++)
        {
            // Goes from 0 in frame 0 to 1 in frame 4 and back. Frame 7 equals frame 1 at about
            // 0.15, so the step from the last frame to the first is as smooth as the others.
            var swell = (1 - MathF.Cos(2 * MathF.PI * i / LampFrames)) / 2;
            var centre = new SKPoint(i * LampFrameSize + LampFrameSize / 2f, LampFrameSize / 2f);
            // Ranges from 19.2 to 32 pixels. The largest is exactly half a frame, so a glow does
            // not spill into its neighbour.
            var radius = LampFrameSize * (0.3f + 0.2f * swell);
            using var glow = new SKPaint
            {
                Shader = SKShader.CreateRadialGradient(centre, radius,
                    new[] { new SKColor(0xff, 0xf0, 0xb8, (byte)(120 + 120 * swell)), new SKColor(0xff, 0xd0, 0x60, 0) }, SKShaderTileMode.Clamp),
                IsAntialias = true,
            };
            canvas.DrawCircle(centre, radius, glow);
        }
        return bitmap;
    }

    /// <summary>A rounded panel with a thin border, for the dialogue box, the name box and buttons.</summary>
    internal static SKBitmap Panel(int width, int height, SKColor fill, SKColor border, float radius, int bottomGap = 0)
    {
        var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // The border's stroke is centred on this rectangle and reaches 1.5 pixels outwards, so the
        // inset of 3 keeps it inside the bitmap. The gap shortens the panel, not the bitmap: for
        // the name box the lower edge is 84 - 3 - 14 = 67.
        var rect = new SKRect(3, 3, width - 3, height - 3 - bottomGap);
        using var paint = new SKPaint { Color = fill, IsAntialias = true };
        // Skia shrinks radii that do not fit: a button is 114 high here, so its radius of 60
        // becomes 57 and the ends are half circles.
        canvas.DrawRoundRect(rect, radius, radius, paint);
        using var edge = new SKPaint { Color = border, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        canvas.DrawRoundRect(rect, radius, radius, edge);
        return bitmap;
    }
}
