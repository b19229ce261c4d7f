using SceneRecord = Render.Structs.Game.Scene;

namespace Render.Models;

/// <summary>The model of a plugin scene (a menu, a language picker): plugins are known by their id.</summary>
public sealed class Plugin : AbstractBaseScene
{
    public Plugin(SceneRecord data)
        : base(data)
    {
    }

    /// <summary>The record's id, not its uuid: plugins are opened and found by id.</summary>
    public override string? Uuid => data.id;
}
