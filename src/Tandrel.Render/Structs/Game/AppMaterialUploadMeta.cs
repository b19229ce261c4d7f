/*
 * One record covers both kinds of medium, and configType is kept as plain text beside them. The
 * sheet in config is a struct and cannot be null, so a null config.frames, not a null config,
 * shows that no frames were read.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// What an uploaded medium holds: a frame sheet or a skeletal animation.
/// </summary>
public struct AppMaterialUploadMeta : IDocumentRecord<AppMaterialUploadMeta>
{
    public string? configType;
    public Animation config;
    public List<string?>? animations;
    public List<string?>? skins;
    public Skeleton skeleton;
    /// <summary>
    /// Null until set; each entry wraps one path.
    /// </summary>
    public List<AppMaterialUploadMetaFile>? files;

    public static RecordLayout<AppMaterialUploadMeta> Layout { get; } = new RecordLayout<AppMaterialUploadMeta>("AppMaterialUploadMeta")
        .Text("configType", static (ref r, v) => r.configType = v)
        .Record<Animation>("config", static (ref r, v) => r.config = v)
        .Texts("animations", static (ref r, v) => r.animations = v)
        .Texts("skins", static (ref r, v) => r.skins = v)
        .Record<Skeleton>("skeleton", static (ref r, v) => r.skeleton = v)
        .Records<AppMaterialUploadMetaFile>("files", static (ref r, v) => r.files = v);
}
