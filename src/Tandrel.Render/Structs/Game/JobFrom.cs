using Newtonsoft.Json.Linq;
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// A source value, written in the document as an object with the single key "from".
/// </summary>
public struct JobFrom : IDocumentRecord<JobFrom>
{
    public JToken? from;

    public static RecordLayout<JobFrom> Layout { get; } = new RecordLayout<JobFrom>("JobFrom")
        .Json("from", static (ref r, v) => r.from = v);
}
