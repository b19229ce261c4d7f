/*
 * Describes where an element sits and how it looks, for the element's own style and for the title
 * and content rows of a dialogue log. Layout fills the fields from a document, and Merge lays a
 * partial style over an existing one. Element.Merge applies Merge in place to the main style, but
 * to a copy in a new holder for the two row styles. Values stay texts here; nothing in this struct
 * parses or checks them.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Position, size and look of an element; all values but the anchor are texts.
/// </summary>
public struct ElementStyle : IDocumentRecord<ElementStyle>
{
    /// <summary>
    /// Held as a list reference, so copying the struct shares the list: changing its items in place
    /// shows in every copy, while assigning a new list affects one copy only.
    /// </summary>
    public List<float>? anchor;
    public string? opacity;
    public string? left;
    public string? top;
    public string? width;
    public string? height;
    public string? visible;
    public string? backgroundColor;
    public string? angle;
    public string? color;
    public string? fontSize;
    public string? textAlign;
    public string? fontFamily;
    public string? fontStyle;
    public string? fontWeight;
    public string? textStrokeColor;
    public string? textStrokeWidth;
    public string? overflow;
    public string? alpha;
    public string? align;

    /// <summary>
    /// Pairs each document key with the setter for its field. A new style value needs an entry here
    /// to be read and a line in Merge to be carried over; leaving out either one raises no compile
    /// error.
    /// </summary>
    public static RecordLayout<ElementStyle> Layout { get; } = new RecordLayout<ElementStyle>("ElementStyle")
        .Floats("anchor", static (ref r, v) => r.anchor = v)
        .Text("opacity", static (ref r, v) => r.opacity = v)
        .Text("left", static (ref r, v) => r.left = v)
        .Text("top", static (ref r, v) => r.top = v)
        .Text("width", static (ref r, v) => r.width = v)
        .Text("height", static (ref r, v) => r.height = v)
        .Text("visible", static (ref r, v) => r.visible = v)
        .Text("backgroundColor", static (ref r, v) => r.backgroundColor = v)
        .Text("angle", static (ref r, v) => r.angle = v)
        .Text("color", static (ref r, v) => r.color = v)
        .Text("fontSize", static (ref r, v) => r.fontSize = v)
        .Text("textAlign", static (ref r, v) => r.textAlign = v)
        .Text("fontFamily", static (ref r, v) => r.fontFamily = v)
        .Text("fontStyle", static (ref r, v) => r.fontStyle = v)
        .Text("fontWeight", static (ref r, v) => r.fontWeight = v)
        .Text("textStrokeColor", static (ref r, v) => r.textStrokeColor = v)
        .Text("textStrokeWidth", static (ref r, v) => r.textStrokeWidth = v)
        .Text("overflow", static (ref r, v) => r.overflow = v)
        .Text("alpha", static (ref r, v) => r.alpha = v)
        .Text("align", static (ref r, v) => r.align = v);

    /// <summary>
    /// The anchor is taken when present; every other value only when it holds more than white space,
    /// so a merge can change a style value but never clear it.
    /// </summary>
    public static void Merge(ref ElementStyle target, in ElementStyle source)
    {
        // Tested for null only, so an empty list still replaces the target's anchor. The list is
        // taken by reference and never combined item by item.
        if (source.anchor != null) target.anchor = source.anchor;
        // Blank texts count as absent from here on: with a target left of "10", a source left of "
        // " keeps "10", while "0" replaces it.
        if (!string.IsNullOrWhiteSpace(source.opacity)) target.opacity = source.opacity;
        if (!string.IsNullOrWhiteSpace(source.left)) target.left = source.left;
        if (!string.IsNullOrWhiteSpace(source.top)) target.top = source.top;
        if (!string.IsNullOrWhiteSpace(source.width)) target.width = source.width;
        if (!string.IsNullOrWhiteSpace(source.height)) target.height = source.height;
        if (!string.IsNullOrWhiteSpace(source.visible)) target.visible = source.visible;
        if (!string.IsNullOrWhiteSpace(source.backgroundColor)) target.backgroundColor = source.backgroundColor;
        if (!string.IsNullOrWhiteSpace(source.angle)) target.angle = source.angle;
        if (!string.IsNullOrWhiteSpace(source.color)) target.color = source.color;
        if (!string.IsNullOrWhiteSpace(source.fontSize)) target.fontSize = source.fontSize;
        if (!string.IsNullOrWhiteSpace(source.textAlign)) target.textAlign = source.textAlign;
        if (!string.IsNullOrWhiteSpace(source.fontFamily)) target.fontFamily = source.fontFamily;
        if (!string.IsNullOrWhiteSpace(source.fontStyle)) target.fontStyle = source.fontStyle;
        if (!string.IsNullOrWhiteSpace(source.fontWeight)) target.fontWeight = source.fontWeight;
        if (!string.IsNullOrWhiteSpace(source.textStrokeColor)) target.textStrokeColor = source.textStrokeColor;
        if (!string.IsNullOrWhiteSpace(source.textStrokeWidth)) target.textStrokeWidth = source.textStrokeWidth;
        if (!string.IsNullOrWhiteSpace(source.overflow)) target.overflow = source.overflow;
        // Merged apart from opacity: a source that sets only one of the two leaves the target's
        // other value standing.
        if (!string.IsNullOrWhiteSpace(source.alpha)) target.alpha = source.alpha;
        if (!string.IsNullOrWhiteSpace(source.align)) target.align = source.align;
    }
}
