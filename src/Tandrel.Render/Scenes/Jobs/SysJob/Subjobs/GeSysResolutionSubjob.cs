using Newtonsoft.Json.Linq;
using Render.Models.Db;
using Render.Utils;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>
/// Stores the screen mode ("resolution"): type 1 is a window of the given size, type 2 full screen,
/// and asks the controller to switch to it.
/// </summary>
public sealed class GeSysResolutionSubjob : GeSysSubjob
{
    public const string TypePath = "sys.env.resolutionType.1";

    public override void Execute(GeScene scene)
    {
        var args = GetArgs(scene, jobConfig);
        var type = string.IsNullOrWhiteSpace(args.type) ? 1 : Number.FromString(args.type);
        var width = string.IsNullOrWhiteSpace(args.width) ? 1920 : Number.FromString(args.width);
        var height = string.IsNullOrWhiteSpace(args.height) ? 1080 : Number.FromString(args.height);
        Db.Set(TypePath, new JValue(type));
        if (type == 1)
        {
            Db.Set("sys.env.resolutionWidth.1", new JValue(width));
            Db.Set("sys.env.resolutionHeight.1", new JValue(height));
        }
        Notify(scene, TypePath);
        scene.model.Screen?.Invoke(type, width, height);
    }
}
