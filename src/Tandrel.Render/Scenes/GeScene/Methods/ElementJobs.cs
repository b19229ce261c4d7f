using Render.Structs.Game;
using Render.Models;

namespace Render.Scenes;

public partial class GeScene
{
    /// <summary>Adds the list's element jobs, and those of the chosen branch of its "if" jobs, to the collection.</summary>
    public void CollectElementJobs(List<Job>? jobs)
    {
        if (jobs == null || jobs.Count == 0)
            return;
        foreach (var job in jobs)
        {
            if (job.type == JobType.Element)
            {
                _currElementJobs.Add(job);
            }
            else if (job.type == JobType.If)
            {
                var chosen = SceneConditions.RunIfJobs(new List<Job> { job }, props);
                if (chosen == null)
                    continue;
                foreach (var inner in chosen)
                {
                    if (inner.type == JobType.Element)
                        _currElementJobs.Add(inner);
                }
            }
        }
    }

    /// <summary>The element jobs of beforeMount and mounted: what set up the scene's elements.</summary>
    public List<Job> GetCurrElementJobs()
    {
        _currElementJobs.Clear();
        CollectElementJobs(model.BeforeMount);
        CollectElementJobs(model.Mounted);
        return _currElementJobs;
    }
}
