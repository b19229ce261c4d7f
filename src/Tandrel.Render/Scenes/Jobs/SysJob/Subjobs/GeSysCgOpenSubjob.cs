using Newtonsoft.Json.Linq;
using Render.Models.Db;
using Render.Utils;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>Stores "open" at sys.env.cg.1: 1 counts every gallery picture as unlocked.</summary>
public sealed class GeSysCgOpenSubjob : GeSysSubjob
{
    public const string Path = "sys.env.cg.1";

    public override void Execute(GeScene scene)
    {
        var args = GetArgs(scene, jobConfig);
        Db.Set(Path, new JValue(Number.FromString(args.open)));
        Notify(scene, Path);
    }
}
