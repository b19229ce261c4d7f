/*
 * Paints the tide-pool sample's images in memory and offers them through All as pairs of a file
 * name and a drawing function. Nothing is drawn until a caller invokes a function, and each call
 * to a method here returns a new bitmap that the caller must dispose. Beach serves four of the
 * scenes, among them Bucket, which paints on top of its result; Pool and Crab start from an empty
 * bitmap. Each picture is built back to front, so the order of the draw calls decides what covers
 * what.
 */
using SkiaSharp;

namespace Tandrel.DemoArt;

/// <summary>The tide-pool sample's backgrounds, its crab and its panels, drawn from shapes and gradients.</summary>
public static class TidePoolPictures
{
    /// <summary>
    /// Layouts mix fractions of this size with fixed pixel steps and radii, so another size would
    /// move the shapes without scaling them all.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    public static readonly IReadOnlyList<(string Name, Func<SKBitmap> Draw)> All = new (string, Func<SKBitmap>)[]
    {
        ("title.png", () => Beach(new SKColor(0xf4, 0xa2, 0x61), new SKColor(0xfd, 0xe2, 0xc4), new SKColor(0x2a, 0x9d, 0x8f), seaLine: 0.52f, sun: true)),
        ("rocks.png", () => Beach(new SKColor(0x8e, 0xca, 0xe6), new SKColor(0xe0, 0xf1, 0xf5), new SKColor(0x21, 0x7a, 0x8c), seaLine: 0.40f, sun: false)),
        ("pool.png", Pool),
        ("sea.png", () => Beach(new SKColor(0xe7, 0x6f, 0x51), new SKColor(0xf4, 0xa2, 0x61), new SKColor(0x26, 0x46, 0x53), seaLine: 0.60f, sun: true)),
        ("bucket.png", Bucket),
        ("crab.png", () => Crab(300, 210)),
        ("panel.png", () => Pictures.Panel(1760, 260, new SKColor(0x12, 0x35, 0x3d, 0xd8), new SKColor(0xfd, 0xf6, 0xe3, 0x90), 28)),
        ("button.png", () => Pictures.Panel(640, 120, new SKColor(0x26, 0x46, 0x53, 0xf0), new SKColor(0xe9, 0xc4, 0x6a, 0xff), 60)),
    };

    /// <summary>Sky, a strip of sea and a rocky foreshore with puddles left by the ebb.</summary>
    private static SKBitmap Beach(SKColor skyTop, SKColor skyBottom, SKColor sea, float seaLine, bool sun)
    {
        // The bitmap is handed to the caller, so only the canvas, paints and path are disposed
        // here.
        var bitmap = new SKBitmap(Width, Height);
        using var canvas = new SKCanvas(bitmap);
        // seaLine is a fraction of the height: 0.52 puts the horizon at 374.4. It has to stay
        // below 0.8, or the band for rocks and puddles has no height left.
        var horizon = Height * seaLine;
        using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon), new[] { skyTop, skyBottom }, SKShaderTileMode.Clamp) };
        canvas.DrawRect(0, 0, Width, horizon, sky);
        if (sun)
        {
            using var glow = new SKPaint { Color = new SKColor(0xff, 0xf3, 0xd6, 0xe0), IsAntialias = true };
            // The centre is 40 above the horizon and the radius 70, so the lowest 30 pixels dip
            // below it; the water painted next hides them.
            canvas.DrawCircle(Width * 0.28f, horizon - 40, 70, glow);
        }
        using var water = new SKPaint { Color = sea, IsAntialias = true };
        canvas.DrawRect(0, horizon, Width, Height * 0.18f, water);
        using var sand = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon + Height * 0.12f), new SKPoint(0, Height), new[] { new SKColor(0xd9, 0xc2, 0x9c), new SKColor(0x9c, 0x82, 0x62) }, SKShaderTileMode.Clamp) };
        using (var shore = new SKPath())
        {
            // The sand's edge starts 100.8 pixels below the horizon and crests at 90, while the
            // water reaches down to 129.6, so they overlap and leave no bare strip.
            shore.MoveTo(0, horizon + Height * 0.14f);
            // Eight curves of 160 span the width; x == Width adds a ninth that ends at 1440, off
            // the canvas, and the path returns to the corner out of sight.
            for (var x = 0; x <= Width; x += 160)
                shore.QuadTo(x + 80, horizon + Height * 0.11f, x + 160, horizon + Height * 0.14f);
            shore.LineTo(Width, Height);
            shore.LineTo(0, Height);
            shore.Close();
            canvas.DrawPath(shore, sand);
        }
        // A fixed seed: the same pictures on every build.
        var random = new Random(23);
        using var rock = new SKPaint { Color = new SKColor(0x4a, 0x4e, 0x55), IsAntialias = true };
        using var puddle = new SKPaint { Color = sea.WithAlpha(0xc0), IsAntialias = true };
        for (var i = 0; i < 14; i++)
        {
            // Each pass takes three numbers in the order x, y, size; an extra draw or another
            // order would shift the shapes that follow.
            var x = (float)random.NextDouble() * Width;
            // Spreads the centres from 144 pixels below the horizon to the bottom edge: with
            // seaLine 0.60, from 576 to 720.
            var y = horizon + Height * 0.2f + (float)random.NextDouble() * (Height - horizon - Height * 0.2f);
            var size = 30 + (float)random.NextDouble() * 70;
            // Passes 0, 3, 6, 9 and 12 make puddles and the other nine rocks; size is half the
            // oval's width.
            canvas.DrawOval(new SKRect(x - size, y - size * 0.45f, x + size, y + size * 0.45f), i % 3 == 0 ? puddle : rock);
        }
        return bitmap;
    }

    /// <summary>Looking down into a rock pool: green water, weed and anemones round its rim.</summary>
    private static SKBitmap Pool()
    {
        var bitmap = new SKBitmap(Width, Height);
        using var canvas = new SKCanvas(bitmap);
        // What the water oval leaves uncovered keeps this colour and becomes the rocky rim.
        canvas.Clear(new SKColor(0x5f, 0x5a, 0x55));
        // The gradient's radius is 576 and the oval's half-width 537.6, so the water stops just
        // short of the darkest colour.
        using var water = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(Width / 2f, Height / 2f), Width * 0.45f,
                new[] { new SKColor(0x5f, 0xb3, 0xa9), new SKColor(0x1d, 0x5c, 0x63) }, SKShaderTileMode.Clamp),
            IsAntialias = true,
        };
        canvas.DrawOval(new SKRect(Width * 0.08f, Height * 0.1f, Width * 0.92f, Height * 0.95f), water);
        var random = new Random(31);
        using var weed = new SKPaint { Color = new SKColor(0x3a, 0x7d, 0x44), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round };
        for (var i = 0; i < 18; i++)
        {
            var x = Width * 0.12f + (float)random.NextDouble() * Width * 0.76f;
            var y = Height * 0.7f + (float)random.NextDouble() * Height * 0.2f;
            using var frond = new SKPath();
            frond.MoveTo(x, y);
            // The frond rises 110 pixels; its bend strays up to 30 to either side and its tip up
            // to 20, drawn in that order after x and y.
            frond.QuadTo(x + 30 - 60 * (float)random.NextDouble(), y - 60, x + 20 - 40 * (float)random.NextDouble(), y - 110);
            canvas.DrawPath(frond, weed);
        }
        using var anemone = new SKPaint { Color = new SKColor(0xe6, 0x39, 0x46), IsAntialias = true };
        // Seven discs run from x 192 to 1036.8, with alternating heights of 144 and 180 and radii
        // cycling through 16, 20 and 24.
        for (var i = 0; i < 7; i++)
            canvas.DrawCircle(Width * 0.15f + i * Width * 0.11f, Height * (0.2f + 0.05f * (i % 2)), 16 + 4 * (i % 3), anemone);
        using var ripple = new SKPaint { Color = new SKColor(0xff, 0xff, 0xff, 0x50), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        for (var r = 1; r <= 3; r++)
            canvas.DrawOval(new SKRect(Width * 0.3f - r * 40, Height * 0.45f - r * 16, Width * 0.3f + r * 40, Height * 0.45f + r * 16), ripple);
        return bitmap;
    }

    /// <summary>The tide running in round a red bucket on the rocks.</summary>
    private static SKBitmap Bucket()
    {
        // Beach has disposed its own canvas by now, so a second one can go on painting over the
        // finished bitmap.
        var bitmap = Beach(new SKColor(0x3d, 0x5a, 0x80), new SKColor(0x98, 0xc1, 0xd9), new SKColor(0x29, 0x3d, 0x5a), seaLine: 0.45f, sun: false);
        using var canvas = new SKCanvas(bitmap);
        using var foam = new SKPaint { Color = new SKColor(0xf1, 0xfa, 0xee, 0xd0), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5 };
        for (var row = 0; row < 4; row++)
        {
            using var wave = new SKPath();
            var y = Height * 0.66f + row * 36;
            wave.MoveTo(0, y);
            // 1280 is no multiple of 100: the last curve starts at 1200 and ends at 1300, which
            // carries the foam past the right edge.
            for (var x = 0; x <= Width; x += 100)
                wave.QuadTo(x + 50, y - 14, x + 100, y);
            canvas.DrawPath(wave, foam);
        }
        // The pail comes after the foam, so the waves seem to pass behind it.
        using var red = new SKPaint { Color = new SKColor(0xd6, 0x28, 0x28), IsAntialias = true };
        using (var pail = new SKPath())
        {
            pail.MoveTo(Width * 0.58f, Height * 0.62f);
            pail.LineTo(Width * 0.70f, Height * 0.62f);
            pail.LineTo(Width * 0.68f, Height * 0.80f);
            pail.LineTo(Width * 0.60f, Height * 0.80f);
            pail.Close();
            canvas.DrawPath(pail, red);
        }
        using var handle = new SKPaint { Color = new SKColor(0x33, 0x33, 0x33), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
        // The oval's centre lies at 0.62 of the height, the pail's rim, and its sides match the
        // rim's corners, so the upper half-turn from 180 degrees joins both. Move the pail and
        // this must move too.
        canvas.DrawArc(new SKRect(Width * 0.58f, Height * 0.52f, Width * 0.70f, Height * 0.72f), 180, 180, false, handle);
        return bitmap;
    }

    /// <summary>A small orange crab seen from above, on a transparent ground.</summary>
    private static SKBitmap Crab(int width, int height)
    {
        var bitmap = new SKBitmap(width, height);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        // The parts sit at fixed pixel offsets from this centre, so width and height only place
        // the crab. The legs reach about 125 pixels to each side, and a much narrower bitmap would
        // cut them off.
        var cx = width / 2f;
        var cy = height * 0.58f;
        using var shell = new SKPaint { Color = new SKColor(0xf2, 0x84, 0x2b), IsAntialias = true };
        using var leg = new SKPaint { Color = new SKColor(0xc8, 0x5a, 0x17), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 9, StrokeCap = SKStrokeCap.Round };
        for (var i = 0; i < 3; i++)
        {
            var y = cy - 10 + i * 22;
            canvas.DrawLine(cx - 60, y, cx - 120, y + 26, leg);
            canvas.DrawLine(cx + 60, y, cx + 120, y + 26, leg);
        }
        canvas.DrawLine(cx - 50, cy - 30, cx - 95, cy - 80, leg);
        canvas.DrawLine(cx + 50, cy - 30, cx + 95, cy - 80, leg);
        canvas.DrawCircle(cx - 100, cy - 92, 24, shell);
        canvas.DrawCircle(cx + 100, cy - 92, 24, shell);
        // Painted after the legs and claw arms to cover where the arms begin; the eyes follow so
        // that they stay on top.
        canvas.DrawOval(new SKRect(cx - 80, cy - 50, cx + 80, cy + 50), shell);
        using var eye = new SKPaint { Color = new SKColor(0x1b, 0x1b, 0x22), IsAntialias = true };
        canvas.DrawCircle(cx - 22, cy - 48, 8, eye);
        canvas.DrawCircle(cx + 22, cy - 48, 8, eye);
        return bitmap;
    }
}
