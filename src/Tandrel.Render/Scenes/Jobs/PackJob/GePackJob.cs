using Newtonsoft.Json.Linq;
using Render.Scenes.Utils;
using Render.Structs.Game;
using Render.Structs.Reading;
using Tandrel.Engine.Logging;

namespace Render.Scenes.Jobs.PackJob;

/// <summary>
/// Runs a reusable job pack ("pack"): a pack of the game, or one passed to the scene as a prop,
/// with its props resolved from the job's parameters; the pack's jobs see them over the scene's.
/// </summary>
public sealed class GePackJob : GeJob
{
    public override void Execute(GeScene scene) => scene.Run(RunPack(scene), "Pack job " + jobConfig.key);

    public override Task ExecuteAsync(GeScene scene)
    {
        if (repeat != 0 || delay != 0 || jobConfig.useAsync)
            return base.ExecuteAsync(scene);
        return RunPack(scene);
    }

    private Task RunPack(GeScene scene)
    {
        if (FindPack(scene, jobConfig.key) is not { } pack || pack.jobs == null || string.IsNullOrWhiteSpace(pack.type))
            return Task.CompletedTask;
        var props = new Dictionary<string, JToken>();
        pack.__propsT = GeSceneHelper.SetProps(props, pack.props, jobConfig.paramsObj, pack.t);
        pack.__props = props;
        return GeJobFactory.RunJobsAsync(scene, pack.jobs, "element", pack);
    }

    /// <summary>The game's pack with the key as its id; else a scene prop of that name holding a pack.</summary>
    private static AppPack? FindPack(GeScene scene, string? key)
    {
        if (string.IsNullOrWhiteSpace(key))
            return null;
        foreach (var pack in scene.app.Root.app.packs ?? new List<AppPack>())
        {
            if (pack._cid == key)
                return pack;
        }
        if (scene.GetProps().TryGetValue(key, out var value) && value is JObject record)
        {
            try
            {
                return DocumentReader.Read<AppPack>(record);
            }
            catch (DocumentReadException e)
            {
                Log.Error("The pack in prop " + key + " is not readable: " + e.Message);
            }
        }
        return null;
    }
}
