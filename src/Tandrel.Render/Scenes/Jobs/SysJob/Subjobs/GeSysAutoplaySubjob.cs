/*
 * Stores the expanded "open" as a number, then the delay when one is given, announcing each path
 * only after its value is written.
 */
using Newtonsoft.Json.Linq;
using Render.Models.Db;
using Render.Utils;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>Switches autoplay ("open" 1 or 0) and, when given, its delay in milliseconds.</summary>
public sealed class GeSysAutoplaySubjob : GeSysSubjob
{
    public const string OpenPath = "sys.env.autoplay.1";
    public const string DelayPath = "sys.env.autoplayDelay.1";

    public override void Execute(GeScene scene)
    {
        var args = GetArgs(scene, jobConfig);
        Db.Set(OpenPath, new JValue(Number.FromString(args.open)));
        Notify(scene, OpenPath);
        // A blank delay ends the command here, so a delay stored earlier stays as it was.
        if (string.IsNullOrWhiteSpace(args.delay))
            return;
        Db.Set(DelayPath, new JValue(Number.FromString(args.delay)));
        Notify(scene, DelayPath);
    }
}
