/*
 * Wraps a single path in a record because AppMaterialUploadMeta binds its "files" key as a list of
 * records, not of texts.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// One file of a skeletal animation.
/// </summary>
public struct AppMaterialUploadMetaFile : IDocumentRecord<AppMaterialUploadMetaFile>
{
    public string? path;

    public static RecordLayout<AppMaterialUploadMetaFile> Layout { get; } = new RecordLayout<AppMaterialUploadMetaFile>("AppMaterialUploadMetaFile")
        .Text("path", static (ref r, v) => r.path = v);
}
