using SkiaSharp;

namespace Tandrel.DemoArt;

/// <summary>
/// The page of the title's gull: its body (60×24 from the top-left), its right wing (56×20 from
/// (64, 0)) and its left wing (56×20 from (64, 24)). samples/demo/sk/gull.txt names these rectangles.
/// </summary>
public static class GullSheet
{
    public static SKBitmap Draw()
    {
        var bitmap = new SKBitmap(128, 64);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        using var feathers = new SKPaint { Color = new SKColor(0xf4, 0xf1, 0xea), IsAntialias = true };
        using var shade = new SKPaint { Color = new SKColor(0x9d, 0xa8, 0xb3), IsAntialias = true };
        using var beak = new SKPaint { Color = new SKColor(0xf2, 0xa1, 0x3e), IsAntialias = true };
        using var eye = new SKPaint { Color = new SKColor(0x1b, 0x1b, 0x22), IsAntialias = true };

        // Body: a long oval with the head to the right.
        canvas.DrawOval(new SKRect(4, 6, 48, 22), feathers);
        canvas.DrawCircle(48, 11, 7, feathers);
        using (var bill = new SKPath())
        {
            bill.MoveTo(53, 9);
            bill.LineTo(60, 12);
            bill.LineTo(53, 14);
            bill.Close();
            canvas.DrawPath(bill, beak);
        }
        canvas.DrawCircle(50, 10, 1.4f, eye);

        Wing(canvas, 64, 0, toRight: true, feathers, shade);
        Wing(canvas, 64, 24, toRight: false, feathers, shade);
        return bitmap;
    }

    /// <summary>A wing 56×20 whose shoulder is at the middle of one short side and whose tip is grey.</summary>
    private static void Wing(SKCanvas canvas, float left, float top, bool toRight, SKPaint feathers, SKPaint shade)
    {
        float X(float x) => toRight ? left + x : left + 56 - x;
        using var wing = new SKPath();
        wing.MoveTo(X(0), top + 6);
        wing.QuadTo(X(30), top, X(56), top + 2);
        wing.QuadTo(X(34), top + 12, X(0), top + 16);
        wing.Close();
        canvas.DrawPath(wing, feathers);
        using var tip = new SKPath();
        tip.MoveTo(X(40), top + 2);
        tip.LineTo(X(56), top + 2);
        tip.LineTo(X(42), top + 9);
        tip.Close();
        canvas.DrawPath(tip, shade);
    }
}
