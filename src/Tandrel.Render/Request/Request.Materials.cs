using Render.Structs.Game;
using Tandrel.Engine.Services;

namespace Render.Request;

public static partial class Request
{
    /// <summary>The game document's uploaded media (frame tables, skeleton files); the App controller sets them.</summary>
    public static List<AppMaterial>? appMaterials
    {
        get => ServiceScope.Current.Get(static () => new MaterialList()).Items;
        set => ServiceScope.Current.Get(static () => new MaterialList()).Items = value;
    }

    /// <summary>The material whose upload path is exactly this URL, or none.</summary>
    public static AppMaterial? FindMaterial(string? url)
    {
        if (url == null || appMaterials is not { } materials)
            return null;
        foreach (var material in materials)
        {
            if (string.Equals(material.upload.path, url, StringComparison.Ordinal))
                return material;
        }
        return null;
    }

    private sealed class MaterialList
    {
        public List<AppMaterial>? Items;
    }
}
