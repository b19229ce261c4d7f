using Render.Database;
using Render.Database.SystemTables;
using Render.Utils;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>Locks gallery picture number "key" again.</summary>
public sealed class GeSysEmptyCgSubjob : GeSysSubjob
{
    public override void Execute(GeScene scene)
    {
        var id = Number.FromString(GetKey(scene, jobConfig));
        var cg = new Cg();
        // Gallery ids are stored as text: the row is found by its id read as a number, and updated by its own id value.
        var row = cg.FindById(id);
        if (row == null || !row.TryGetValue("id", out var storedId) || storedId == null)
            return;
        cg.UpdateOne(new DbRow { ["id"] = storedId.DeepClone() }, new DbRow { ["unlock"] = false });
    }
}
