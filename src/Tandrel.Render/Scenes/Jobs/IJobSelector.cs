using Render.Structs.Game;

namespace Render.Scenes.Jobs;

/// <summary>Chooses which jobs of a list run. Kept for job kinds that want their own choice; the runner does not use it.</summary>
public interface IJobSelector
{
    bool CheckJob(Job job);

    List<Job> Select(List<Job>? jobs);
}
