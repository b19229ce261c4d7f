using Render.Components.Elements;
using Render.Kinds;
using Render.Scenes;
using Render.Structs.Game;
using PlayerApp = Render.App.App;

namespace Tandrel.Render.Tests.Support;

/// <summary>
/// Audio elements ("music", "sound", "voice") for runtime tests: each joins the player's audio list
/// as the real ones do, plays from the moment it is made and records what it is asked to do.
/// </summary>
public sealed class StandInAudio : GeGameObject
{
    public StandInAudio(GeScene scene, Element config)
        : base(scene, config)
    {
        geType = config.type ?? ElementType.Music;
        var same = PlayerApp.audios.FindIndex(a => a.GetId() == GetId());
        if (same >= 0)
            PlayerApp.audios.RemoveAt(same);
        PlayerApp.audios.Add(this);
        _isPlaying = true;
        Init();
    }

    /// <summary>"SetVolume 0.4", "stop" ...</summary>
    public List<string> Calls { get; } = new();

    public static void Register(GameKinds kinds)
    {
        foreach (var type in new[] { ElementType.Music, ElementType.Sound, ElementType.Voice })
            kinds.Elements.Register(type, (scene, record) => new StandInAudio(scene, record));
    }

    public override void Invoke(string funcName, object?[]? args)
    {
        Calls.Add(args is { Length: > 0 } ? funcName + " " + args[0] : funcName);
        if (funcName == "stop")
            _isPlaying = false;
    }
}
