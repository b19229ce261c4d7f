using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// A scene, a folder, a branch container, a gallery picture or a plugin: one record serves all. The
/// all-empty record (blank uuid) is what lookups return on a miss.
/// </summary>
public struct Scene : IDocumentRecord<Scene>
{
    /// <summary>For a plugin: the name by which it is opened and found.</summary>
    public string? id;

    /// <summary>The scene's identity; blank only in the empty record.</summary>
    public string? uuid;

    public string? name;

    /// <summary>How the scene advances, or what kind of container it is (see SceneType).</summary>
    public string? type;

    /// <summary>Position among its siblings, from 0.</summary>
    public int seq;

    /// <summary>uuid of the parent folder or branch; none on the top level.</summary>
    public string? parent_uuid;

    /// <summary>Not read.</summary>
    public string? parent_type;

    /// <summary>Not read.</summary>
    public string? template;

    /// <summary>"main" marks a main-menu scene.</summary>
    public string? layout;

    /// <summary>Not read.</summary>
    public string? theme;

    public List<Element>? elements;
    public List<Job>? watch;
    public List<Job>? before_create;
    public List<Job>? created;
    public List<Job>? created_bind;
    public List<Job>? before_mount;
    public List<Job>? mounted;
    public List<Job>? before_update;
    public List<Job>? updated;
    public List<Job>? before_destroy;
    public List<Job>? destroyed;

    /// <summary>Not read.</summary>
    public List<string?>? tags;

    /// <summary>Scene-wide effects.</summary>
    public List<Effect>? effects;

    /// <summary>Picture of a gallery entry.</summary>
    public string? thumbUrl;

    public Dictionary<string, Prop>? props;

    public static RecordLayout<Scene> Layout { get; } = new RecordLayout<Scene>("Scene")
        .Text("id", static (ref r, v) => r.id = v)
        .Text("uuid", static (ref r, v) => r.uuid = v)
        .Text("name", static (ref r, v) => r.name = v)
        .Text("type", static (ref r, v) => r.type = v)
        .Int("seq", static (ref r, v) => r.seq = v)
        .Text("parent_uuid", static (ref r, v) => r.parent_uuid = v)
        .Text("parent_type", static (ref r, v) => r.parent_type = v)
        .Text("template", static (ref r, v) => r.template = v)
        .Text("layout", static (ref r, v) => r.layout = v)
        .Text("theme", static (ref r, v) => r.theme = v)
        .Records<Element>("elements", static (ref r, v) => r.elements = v)
        .Records<Job>("watch", static (ref r, v) => r.watch = v)
        .Records<Job>("before_create", static (ref r, v) => r.before_create = v)
        .Records<Job>("created", static (ref r, v) => r.created = v)
        .Records<Job>("created_bind", static (ref r, v) => r.created_bind = v)
        .Records<Job>("before_mount", static (ref r, v) => r.before_mount = v)
        .Records<Job>("mounted", static (ref r, v) => r.mounted = v)
        .Records<Job>("before_update", static (ref r, v) => r.before_update = v)
        .Records<Job>("updated", static (ref r, v) => r.updated = v)
        .Records<Job>("before_destroy", static (ref r, v) => r.before_destroy = v)
        .Records<Job>("destroyed", static (ref r, v) => r.destroyed = v)
        .Texts("tags", static (ref r, v) => r.tags = v)
        .Records<Effect>("effects", static (ref r, v) => r.effects = v)
        .Text("thumbUrl", static (ref r, v) => r.thumbUrl = v)
        .RecordMap<Prop>("props", static (ref r, v) => r.props = v);

    /// <summary>The empty scene: what lookups return when they find nothing.</summary>
    public static readonly Scene Empty = default;

    /// <summary>Whether this is the empty scene (or any scene without identity): its uuid is blank.</summary>
    public readonly bool IsEmpty => string.IsNullOrWhiteSpace(uuid);

    /// <summary>The jobs of one lifecycle list by its document name ("before_mount"); none for another name.</summary>
    public readonly List<Job>? JobsOf(string lifecycleName) => lifecycleName switch
    {
        "watch" => watch,
        "before_create" => before_create,
        "created" => created,
        "created_bind" => created_bind,
        "before_mount" => before_mount,
        "mounted" => mounted,
        "before_update" => before_update,
        "updated" => updated,
        "before_destroy" => before_destroy,
        "destroyed" => destroyed,
        _ => null,
    };
}
