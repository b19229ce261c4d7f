/*
 * Wraps the job list in a record because Component binds "data" as an object, not a list.
 */
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// The component's own jobs.
/// </summary>
public struct ComponentData : IDocumentRecord<ComponentData>
{
    /// <summary>
    /// Null until set.
    /// </summary>
    public List<Job>? jobs;

    public static RecordLayout<ComponentData> Layout { get; } = new RecordLayout<ComponentData>("ComponentData")
        .Records<Job>("jobs", static (ref r, v) => r.jobs = v);
}
