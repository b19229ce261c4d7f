/*
 * Mirrors the document's nesting, in which the medium's data sits one level down under the key
 * "upload".
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// Descriptor of an uploaded medium.
/// </summary>
public struct AppMaterial : IDocumentRecord<AppMaterial>
{
    public AppMaterialUpload upload;

    public static RecordLayout<AppMaterial> Layout { get; } = new RecordLayout<AppMaterial>("AppMaterial")
        .Record<AppMaterialUpload>("upload", static (ref r, v) => r.upload = v);
}
