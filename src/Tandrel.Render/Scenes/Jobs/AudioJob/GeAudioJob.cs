using Render.Scenes.Utils;

namespace Render.Scenes.Jobs.AudioJob;

/// <summary>Stops or plays the player's audio elements that the payload lists ("audio").</summary>
public sealed class GeAudioJob : GeJob
{
    public override void Execute(GeScene scene) => GeSceneHelper.RunAudioJob(scene, jobConfig);
}
