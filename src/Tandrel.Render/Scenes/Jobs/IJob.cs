using Render.Structs.Game;

namespace Render.Scenes.Jobs;

/// <summary>One unit of authored behaviour, made from a job record by <see cref="GeJobFactory"/>.</summary>
public interface IJob
{
    bool IsActive { get; }

    void SetConfig(Job job);

    void Execute(GeScene scene);

    Task ExecuteAsync(GeScene scene);
}
