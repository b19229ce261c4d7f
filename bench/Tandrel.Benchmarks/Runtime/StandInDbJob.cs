using Newtonsoft.Json.Linq;
using Render.Kinds;
using Render.Models;
using Render.Scenes;
using Render.Scenes.Jobs;
using GameDb = Render.Models.Db.Db;

namespace Tandrel.Benchmarks.Runtime;

/// <summary>
/// A stand-in for the database job while it is not built: expands its path ("to") and its value
/// ("from.from", where formulas run) with the scene's props and writes it through the database's rules.
/// </summary>
public sealed class StandInDbJob : GeJob
{
    public static void Register(GameKinds kinds) => kinds.Jobs.Register("db", () => new StandInDbJob());

    public override void Execute(GeScene scene)
    {
        var to = TypeString.Stringlize(jobConfig.to, scene.props);
        if (string.IsNullOrWhiteSpace(to))
            return;
        var value = TypeString.Stringlize(jobConfig.from.from?.ToString(), scene.props);
        GameDb.Set(to, new JValue(value));
    }
}
