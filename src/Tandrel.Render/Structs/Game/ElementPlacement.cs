namespace Render.Structs.Game;

/// <summary>An element's place outside its style; held outside the element, which most elements leave unset.</summary>
public struct ElementPlacement
{
    public string? x;
    public string? y;
    public List<float>? anchor;

    /// <summary>Copies the present values of source onto target.</summary>
    public static void Merge(ref ElementPlacement target, in ElementPlacement source)
    {
        if (source.x != null) target.x = source.x;
        if (source.y != null) target.y = source.y;
        if (source.anchor != null) target.anchor = source.anchor;
    }
}
