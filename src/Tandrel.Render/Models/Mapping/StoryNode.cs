namespace Render.Models.Mapping;

/// <summary>
/// A scene, folder, branch container or plugin of the story map. <see cref="Id"/> is unique in the
/// map ("s:" and the uuid for a scene, "p:" and the id for a plugin); <see cref="Children"/> are the
/// scenes below it in the order they play.
/// </summary>
public sealed class StoryNode
{
    public StoryNode(string id, string key, string? name, string? type, bool isPlugin)
    {
        Id = id;
        Key = key;
        Name = name;
        Type = type;
        IsPlugin = isPlugin;
    }

    public string Id { get; }

    /// <summary>The scene's uuid, or the plugin's id.</summary>
    public string Key { get; }

    public string? Name { get; }

    public string? Type { get; }

    public bool IsPlugin { get; }

    /// <summary>A folder is never shown itself: the story enters it and plays its children.</summary>
    public bool IsFolder => !IsPlugin && Type == Structs.Game.SceneType.Folder;

    public List<StoryNode> Children { get; } = new();

    /// <summary>Whether the story can get here from its start, a plugin or the gallery; folders never count.</summary>
    public bool Reachable { get; internal set; }
}
