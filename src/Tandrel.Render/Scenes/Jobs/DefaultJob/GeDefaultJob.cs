using Render.Scenes.Jobs.BindJob;
using Render.Structs.Game;

namespace Render.Scenes.Jobs.DefaultJob;

/// <summary>A "default" job that names an element event binds it, as a bind job does; otherwise it does nothing.</summary>
public sealed class GeDefaultJob : GeJob
{
    public override void Execute(GeScene scene)
    {
        if (jobConfig.type == JobType.Scene || string.IsNullOrWhiteSpace(jobConfig.eventName))
            return;
        var bind = new GeBindJob();
        bind.SetConfig(jobConfig);
        bind.Execute(scene);
    }
}
