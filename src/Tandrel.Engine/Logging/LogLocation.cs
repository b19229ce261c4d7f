namespace Tandrel.Engine.Logging;

/// <summary>
/// Where in the game a log line was written: the scene (a plugin's id for a plugin), the hook whose
/// list was running (its key in the document, such as "before_mount") and the job of that list, by
/// its _cid when it has one, else by its position in the list. Any part may be unknown.
/// </summary>
public readonly record struct LogLocation(string? Scene, string? Hook = null, string? JobId = null, int? JobIndex = null)
{
    public bool IsKnown => Scene != null || Hook != null || JobId != null || JobIndex != null;

    /// <summary>The same scene and hook, at another job.</summary>
    public LogLocation AtJob(string? jobId, int? jobIndex) => this with { JobId = string.IsNullOrEmpty(jobId) ? null : jobId, JobIndex = string.IsNullOrEmpty(jobId) ? jobIndex : null };
}
