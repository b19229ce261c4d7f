using Newtonsoft.Json.Linq;
using Render.Structs.Game;
using Render.Utils;

namespace Render.Models.Db;

public static partial class Db
{
    /// <summary>
    /// The write of a database job: its value text (translated, then expanded with the parameters,
    /// which runs "=" formulas) stored at its target path through the schema's rules.
    /// </summary>
    public static JToken? RunJob(Job job, IReadOnlyDictionary<string, JToken>? parameters)
    {
        if (string.IsNullOrWhiteSpace(job.to))
            return null;
        var text = I18n.Trans("from.from", job.t, JsonText.Of(job.from.from));
        var value = TypeString.Stringlize(text, parameters, false, false);
        return Set(job.to, new JValue(value));
    }
}
