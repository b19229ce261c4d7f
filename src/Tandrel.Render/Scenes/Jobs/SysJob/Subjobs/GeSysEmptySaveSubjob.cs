using Render.Database;
using Render.Database.SystemTables;
using Render.Models.Db;

namespace Render.Scenes.Jobs.SysJob.Subjobs;

/// <summary>Deletes the save slot "key", when there is one.</summary>
public sealed class GeSysEmptySaveSubjob : GeSysSubjob
{
    public override void Execute(GeScene scene)
    {
        var key = GetKey(scene, jobConfig);
        if (Db.HasSaveKey(key) == null)
            return;
        new Save().DeleteOne(new DbRow { ["key"] = key });
    }
}
