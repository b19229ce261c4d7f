using Newtonsoft.Json.Linq;
using Render.Models;
using Render.Models.Db;
using Render.Utils;

namespace Render.Scenes.Jobs.DbJob;

/// <summary>
/// Writes a game variable ("db"): the expanded value at the expanded target path, then tells the
/// watches of that path. Skipped while a saved game is being restored.
/// </summary>
public sealed class GeDbJob : GeJob
{
    /// <summary>A pack prop of this type carries a database path that the value formula names.</summary>
    public const string DbPathForType = "dbPathFor";

    public override void Execute(GeScene scene)
    {
        if (string.IsNullOrWhiteSpace(jobConfig.to) || scene.skipDbJob)
            return;
        var merged = GetMergedProps(scene);
        var job = jobConfig;
        job.to = TypeString.Stringlize(job.to, merged, false, false);
        if (job.from.from is JValue { Type: JTokenType.String } formula && job.__pack.props is { } definitions)
        {
            var text = (string)formula!;
            foreach (var (name, value) in merged)
            {
                if (name.Length > 0 && definitions.TryGetValue(name, out var definition)
                    && definition.type != null && definition.type.Contains(DbPathForType, StringComparison.Ordinal))
                    text = text.Replace(name, JsonText.Of(value), StringComparison.Ordinal);
            }
            job.from.from = new JValue(text);
        }
        jobConfig = job;
        Db.RunJob(job, merged);
        scene.FireWatchHandler(job.to);
        scene.needRenderAll = true;
    }
}
