/*
 * Build walks the screen with the traversal and turns each visible entry into draw items by the
 * type of its graphic. Items are appended in traversal order, which is also the order they are
 * painted in, so later ones cover earlier ones. The adders work in the entry's local space, where
 * y runs up, and corners pass through the entry's matrix only when the item is made. Group opacity
 * is multiplied into the colour's alpha first, so a fully transparent graphic adds nothing. Time
 * has to be set before Build for the caret to blink.
 */
using System.Numerics;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Rendering;

/// <summary>Turns the active tree of a screen into its draw list.</summary>
public sealed partial class DrawListBuilder
{
    /// <summary>
    /// In local units, so the caret grows and shrinks with the entry's matrix.
    /// </summary>
    private const float CaretWidth = 2f;
    private readonly UiTraversal _traversal = new();

    /// <summary>Seconds on the frame clock; the input caret blinks by it.</summary>
    public double Time { get; set; }

    /// <summary>
    /// A list passed in is reused: its items, size and frame are overwritten, while its ClearColor
    /// stays. The items of the previous frame are gone after the call.
    /// </summary>
    public DrawList Build(UiScreen screen, DrawList? into = null, long frame = 0)
    {
        var list = into ?? new DrawList();
        list.Items.Clear();
        list.Width = screen.Width;
        list.Height = screen.Height;
        list.Frame = frame;
        _traversal.Run(screen);
        foreach (var entry in _traversal.Entries)
        {
            if (!entry.Visible)
                continue;
            // An entry with no graphic, or with one of another type, adds nothing.
            switch (entry.Graphic)
            {
                case UiImage image:
                    AddImage(list, entry, image);
                    break;
                case UiRawImage raw:
                    AddRawImage(list, entry, raw);
                    break;
                case UiText text:
                    AddText(list, entry, text);
                    break;
                case UiSkeletonGraphic skeleton:
                    AddSkeleton(list, entry, skeleton);
                    break;
            }
        }
        return list;
    }

    /// <summary>
    /// Scales the alpha alone, because draw items carry straight alpha: 0.8 under a group at 0.5
    /// becomes 0.4 and the red, green and blue stay.
    /// </summary>
    private static UiColor Tint(UiColor colour, float alpha) => colour with { A = colour.A * alpha };

    /// <summary>
    /// Corners come in local space, in the order top-left, top-right, bottom-right, bottom-left,
    /// each with its texture coordinate. The matrix is applied here, so a caller that transformed
    /// them already would apply it twice.
    /// </summary>
    private static void AddImage(List<DrawItem> items, in UiEntry e, Texture2D? texture, RectF uv, UiColor colour, Vector2 a, Vector2 b, Vector2 c, Vector2 d,
        Vector2 uva, Vector2 uvb, Vector2 uvc, Vector2 uvd)
    {
        items.Add(new DrawItem
        {
            Kind = DrawItemKind.Quad,
            Texture = texture,
            P0 = Vector2.Transform(a, e.Matrix),
            P1 = Vector2.Transform(b, e.Matrix),
            P2 = Vector2.Transform(c, e.Matrix),
            P3 = Vector2.Transform(d, e.Matrix),
            Uv0 = uva,
            Uv1 = uvb,
            Uv2 = uvc,
            Uv3 = uvd,
            Color = colour,
            HasClip = e.HasClip,
            Clip = e.Clip,
            SortingOrder = e.SortingOrder,
            Node = e.Node,
        });
    }

    private static void AddImage(DrawList list, in UiEntry e, UiImage image)
    {
        var colour = Tint(image.Color, e.Alpha);
        if (colour.A <= 0)
            return;
        // Without a sprite the texture is null and the coordinates span 0 to 1, which gives a box
        // of plain colour.
        var sprite = image.ActiveSprite;
        var texture = sprite?.Texture;
        var uv = sprite?.UvTopDown ?? new RectF(0, 0, 1, 1);
        var r = e.Rect;
        // A filled image at 1 or more looks the same as an unfilled one, so it takes the single
        // quad below.
        if (image.Type == ImageType.Filled && image.FillAmount < 1f)
        {
            AddFilled(list.Items, e, image, texture, uv, colour);
            return;
        }
        // Local space is y up: the rectangle's top edge is at Y + Height.
        AddImage(list.Items, e, texture, uv, colour,
            new Vector2(r.Left, r.Bottom), new Vector2(r.Right, r.Bottom), new Vector2(r.Right, r.Top), new Vector2(r.Left, r.Top),
            new Vector2(uv.Left, uv.Top), new Vector2(uv.Right, uv.Top), new Vector2(uv.Right, uv.Bottom), new Vector2(uv.Left, uv.Bottom));
    }

    /// <summary>
    /// The entry is passed by value because the local functions capture it, which C# does not allow
    /// for an in parameter.
    /// </summary>
    private static void AddFilled(List<DrawItem> items, UiEntry e, UiImage image, Texture2D? texture, RectF uv, UiColor colour)
    {
        var amount = image.FillAmount;
        if (amount <= 0)
            return;
        var r = e.Rect;
        // Maps a point given as fractions of the rectangle (x right, y up) to local space and texture space.
        Vector2 P(float fx, float fy) => new(r.X + fx * r.Width, r.Y + fy * r.Height);
        // Flips y, since texture space runs down: fy = 1 gives uv.Y, the top edge, and fy = 0
        // gives uv.Y + uv.Height.
        Vector2 T(float fx, float fy) => new(uv.X + fx * uv.Width, uv.Y + (1 - fy) * uv.Height);
        void Quad((float X, float Y) a, (float X, float Y) b, (float X, float Y) c, (float X, float Y) d) =>
            AddImage(items, e, texture, uv, colour, P(a.X, a.Y), P(b.X, b.Y), P(c.X, c.Y), P(d.X, d.Y), T(a.X, a.Y), T(b.X, b.Y), T(c.X, c.Y), T(d.X, d.Y));

        // Position and texture are cut by the same fractions, so the picture is cropped and not
        // squeezed. An amount of 0.25 keeps the left quarter when horizontal and the bottom
        // quarter when vertical; any other method falls through to the radial sweep.
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                Quad((0, 1), (amount, 1), (amount, 0), (0, 0));
                return;
            case FillMethod.Vertical:
                Quad((0, amount), (1, amount), (1, 0), (0, 0));
                return;
        }

        // Radial from the top centre: the border between the sweep's start and end is cut at the
        // corners into straight pieces, each a triangle from the centre (a quad with two equal corners).
        var sweepEnd = amount * 360f;
        // The inner angles from 45 to 315 point at the corners of the unit square. P then
        // stretches the square to the rectangle, so they hit the corners at any aspect ratio.
        ReadOnlySpan<float> breaks = stackalloc float[] { 0f, 45f, 135f, 225f, 315f, 360f };
        // An amount of 0.5 sweeps 180 degrees and gives the pieces 0 to 45, 45 to 135 and 135 to
        // 180; the loop ends there because 225 is never needed as a start.
        for (var i = 0; i + 1 < breaks.Length && breaks[i] < sweepEnd; i++)
        {
            var p0 = Edge(breaks[i], image.FillClockwise);
            var p1 = Edge(Math.Min(breaks[i + 1], sweepEnd), image.FillClockwise);
            Quad((0.5f, 0.5f), p0, p1, p1);
        }
    }

    /// <summary>Where a ray from the centre at an angle (0 = up) meets the unit square's border.</summary>
    private static (float X, float Y) Edge(float degrees, bool clockwise)
    {
        var radians = degrees * MathF.PI / 180f;
        var dx = MathF.Sin(radians) * (clockwise ? 1 : -1);
        var dy = MathF.Cos(radians);
        // Stretches the ray until its longer component is 0.5, the distance from centre to border.
        // Clockwise, 45 degrees gives (1, 1) and 90 gives (1, 0.5). Sine and cosine are never both
        // zero, so the division holds.
        var scale = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return (0.5f + dx * scale, 0.5f + dy * scale);
    }

    private static void AddRawImage(DrawList list, in UiEntry e, UiRawImage raw)
    {
        var colour = Tint(raw.Color, e.Alpha);
        if (colour.A <= 0)
            return;
        var r = e.Rect;
        var u = raw.UvRect;
        // The uv rectangle is bottom-up; draw-list coordinates run top-down.
        var top = 1f - (u.Y + u.Height);
        // The lower half of a picture, Y = 0 and Height = 0.5, becomes top 0.5 and bottom 1.
        var bottom = 1f - u.Y;
        AddImage(list.Items, e, raw.Texture, u, colour,
            new Vector2(r.Left, r.Bottom), new Vector2(r.Right, r.Bottom), new Vector2(r.Right, r.Top), new Vector2(r.Left, r.Top),
            new Vector2(u.X, top), new Vector2(u.X + u.Width, top), new Vector2(u.X + u.Width, bottom), new Vector2(u.X, bottom));
    }

    private void AddText(DrawList list, in UiEntry e, UiText text)
    {
        if (text.FontSize <= 0)
            return;
        var colour = Tint(text.Color, e.Alpha);
        var layout = text.Layout;
        var r = e.Rect;
        var lines = text.VisibleLineCount(r.Height);
        // With no visible line the text is skipped but the caret check below still runs, so an
        // empty input can show its caret.
        if (lines > 0 && colour.A > 0)
        {
            var blockHeight = layout.HeightOf(lines);
            // The distance from the rectangle's top edge down to the text block: a 40 high block
            // in a 100 high rectangle starts at 30 when centred (1), 60 at the bottom (2) and 0
            // otherwise.
            var offset = text.VerticalAlignmentIndex switch
            {
                1 => (r.Height - blockHeight) / 2f,
                2 => r.Height - blockHeight,
                _ => 0f,
            };
            // The length of the transformed x axis, which rotation does not change: a scale of 2
            // turned by 90 degrees has M11 = 0 and M12 = 2 and still gives 2.
            var scale = MathF.Sqrt(e.Matrix.M11 * e.Matrix.M11 + e.Matrix.M12 * e.Matrix.M12);
            var bounds = layout.RasterBounds(lines);
            var top = r.Y + r.Height - offset;
            var outline = e.Node.GetComponent<UiOutline>();
            if (outline is { Enabled: true })
            {
                var oc = outline.EffectColor;
                oc = oc with { A = oc.A * e.Alpha * (outline.UseGraphicAlpha ? text.Color.A : 1f) };
                var d = outline.EffectDistance;
                if (oc.A > 0)
                {
                    // Four copies, one shifted to each diagonal, are added before the text itself
                    // so that it covers them.
                    foreach (var shift in new[] { new Vector2(d.X, d.Y), new Vector2(d.X, -d.Y), new Vector2(-d.X, d.Y), new Vector2(-d.X, -d.Y) })
                        AddTextQuad(list.Items, e, layout, lines, scale, bounds, r.X + shift.X, top + shift.Y, oc);
                }
            }
            AddTextQuad(list.Items, e, layout, lines, scale, bounds, r.X, top, colour);
        }

        // A negative index means no caret. It shows in the first half of each second: at 3.2 yes,
        // at 3.7 no.
        if (text.CaretIndex >= 0 && colour.A > 0 && (Time % 1.0) < 0.5)
            AddCaret(list.Items, e, text, layout, colour);
    }

    /// <summary>
    /// The entry is by value here too, for the local function that captures it.
    /// </summary>
    private static void AddTextQuad(List<DrawItem> items, UiEntry e, TextLayout layout, int lines, float scale, RectF b, float left, float top, UiColor colour)
    {
        // Block coordinates run y down from the top edge; local space runs y up.
        Vector2 L(float x, float y) => Vector2.Transform(new Vector2(left + x, top - y), e.Matrix);
        // The corners come from the layout's bounds and the matrix, not from the quantized scale,
        // so rounding that scale changes how finely the text is rasterised and not how large it
        // appears.
        items.Add(new DrawItem
        {
            Kind = DrawItemKind.Text,
            Text = layout,
            TextLines = lines,
            TextScale = TextRasterizer.QuantizeScale(scale),
            P0 = L(b.Left, b.Top),
            P1 = L(b.Right, b.Top),
            P2 = L(b.Right, b.Bottom),
            P3 = L(b.Left, b.Bottom),
            Uv0 = new Vector2(0, 0),
            Uv1 = new Vector2(1, 0),
            Uv2 = new Vector2(1, 1),
            Uv3 = new Vector2(0, 1),
            Color = colour,
            HasClip = e.HasClip,
            Clip = e.Clip,
            SortingOrder = e.SortingOrder,
            Node = e.Node,
        });
    }

    private static void AddCaret(List<DrawItem> items, in UiEntry e, UiText text, TextLayout layout, UiColor colour)
    {
        var r = e.Rect;
        // An index beyond the text would make the slice below throw.
        var caret = Math.Clamp(text.CaretIndex, 0, text.Text.Length);
        // The text before the caret is laid out alone, unwrapped and left-aligned, so that its
        // width is the caret's distance from the start of the line.
        var prefix = text.Engine.Layout(layout.Key with { Text = text.Text[..caret], Wrap = false, Alignment = HorizontalAlignment.Left });
        // Empty text may have no line to start from, so the alignment decides: centred in a width
        // of 200, the caret stands at 100.
        var lineX = layout.LineCount > 0 ? layout.Lines[0].X : text.HorizontalAlignment switch
        {
            HorizontalAlignment.Center => r.Width / 2f,
            HorizontalAlignment.Right => r.Width,
            _ => 0f,
        };
        // Stands in when the layout has no line height: font size 20 gives 24.
        var height = layout.LineHeight > 0 ? layout.LineHeight : text.FontSize * 1.2f;
        var offset = text.VerticalAlignmentIndex switch
        {
            1 => (r.Height - height) / 2f,
            2 => r.Height - height,
            _ => 0f,
        };
        var x = r.X + lineX + prefix.PreferredWidth;
        var top = r.Y + r.Height - offset;
        AddImage(items, e, null, new RectF(0, 0, 1, 1), colour,
            new Vector2(x, top), new Vector2(x + CaretWidth, top), new Vector2(x + CaretWidth, top - height), new Vector2(x, top - height),
            Vector2.Zero, Vector2.UnitX, Vector2.One, Vector2.UnitY);
    }
}
