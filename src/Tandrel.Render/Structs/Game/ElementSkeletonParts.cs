namespace Render.Structs.Game;

/// <summary>A skeleton element's animations and skins. Held outside the element, which most elements leave unset.</summary>
public struct ElementSkeletonParts
{
    public List<ElementAnim>? anims;
    public List<string?>? skins;

    /// <summary>Copies the present values of source onto target.</summary>
    public static void Merge(ref ElementSkeletonParts target, in ElementSkeletonParts source)
    {
        if (source.anims != null) target.anims = source.anims;
        if (source.skins != null) target.skins = source.skins;
    }
}
