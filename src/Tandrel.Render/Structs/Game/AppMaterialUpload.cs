using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Where an uploaded medium lives and what it holds.
/// </summary>
public struct AppMaterialUpload : IDocumentRecord<AppMaterialUpload>
{
    /// <summary>The material's URL.</summary>
    public string? path;

    public AppMaterialUploadMeta meta;

    public static RecordLayout<AppMaterialUpload> Layout { get; } = new RecordLayout<AppMaterialUpload>("AppMaterialUpload")
        .Text("path", static (ref r, v) => r.path = v)
        .Record<AppMaterialUploadMeta>("meta", static (ref r, v) => r.meta = v);
}
