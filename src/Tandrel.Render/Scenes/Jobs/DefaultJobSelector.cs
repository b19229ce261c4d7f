/*
 * Select copies the jobs that pass CheckJob into a new list, leaving the caller's list unchanged;
 * null gives an empty one.
 */
using Render.Structs.Game;

namespace Render.Scenes.Jobs;

/// <summary>Keeps the active jobs, in order.</summary>
public sealed class DefaultJobSelector : IJobSelector
{
    public bool CheckJob(Job job) => job.IsActive();

    public List<Job> Select(List<Job>? jobs) => jobs == null ? new List<Job>() : jobs.Where(CheckJob).ToList();
}
