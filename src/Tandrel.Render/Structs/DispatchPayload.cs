using Render.Structs.Game;

namespace Render.Structs;

/// <summary>The arguments of a scene change.</summary>
public struct DispatchPayload
{
    public int width;
    public int height;

    /// <summary>uuid of the target scene; blank means the scene after the current one.</summary>
    public string? to;

    /// <summary>uuid of the scene whose exit transition accompanies the entry.</summary>
    public string? exitTransitionSceneUuid;

    /// <summary>Accepted even while another change is under way.</summary>
    public bool force;

    /// <summary>The change loads a save.</summary>
    public bool isLoadByRecord;

    /// <summary>The new scene's db jobs do nothing until it has mounted.</summary>
    public bool skipDbJob;

    /// <summary>Close all open plugins when the previous scene leaves.</summary>
    public bool stopAllPlugin;

    /// <summary>Music records to recreate in the new scene.</summary>
    public List<Element>? sounds;

    public DispatchPayload(
        int width,
        int height,
        string? to,
        string? exitTransitionSceneUuid,
        bool force,
        bool isLoadByRecord,
        bool skipDbJob,
        bool stopAllPlugin,
        List<Element>? sounds)
    {
        this.width = width;
        this.height = height;
        this.to = to;
        this.exitTransitionSceneUuid = exitTransitionSceneUuid;
        this.force = force;
        this.isLoadByRecord = isLoadByRecord;
        this.skipDbJob = skipDbJob;
        this.stopAllPlugin = stopAllPlugin;
        this.sounds = sounds;
    }

    /// <summary>Clears the target, the transition, the sounds and the four flags; keeps the size.</summary>
    public void Reset()
    {
        to = null;
        exitTransitionSceneUuid = null;
        sounds = null;
        force = false;
        isLoadByRecord = false;
        skipDbJob = false;
        stopAllPlugin = false;
    }
}
