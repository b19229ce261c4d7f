using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// One branch of an "if" job or of a branching scene job.
/// </summary>
public struct JobIf : IDocumentRecord<JobIf>
{
    public string? _cid;

    /// <summary>"oneOf": one true condition is enough; otherwise all must hold.</summary>
    public string? type;

    /// <summary>The scene a scene branch goes to.</summary>
    public string? to;

    public List<JobCondition>? conds;
    public List<Job>? jobs;

    public static RecordLayout<JobIf> Layout { get; } = new RecordLayout<JobIf>("JobIf")
        .Text("_cid", static (ref r, v) => r._cid = v)
        .Text("type", static (ref r, v) => r.type = v)
        .Text("to", static (ref r, v) => r.to = v)
        .Records<JobCondition>("conds", static (ref r, v) => r.conds = v)
        .Records<Job>("jobs", static (ref r, v) => r.jobs = v);
}
