using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// The branch taken when no branch holds.
/// </summary>
public struct JobElse : IDocumentRecord<JobElse>
{
    public string? to;
    public List<Job>? jobs;

    public static RecordLayout<JobElse> Layout { get; } = new RecordLayout<JobElse>("JobElse")
        .Text("to", static (ref r, v) => r.to = v)
        .Records<Job>("jobs", static (ref r, v) => r.jobs = v);
}
