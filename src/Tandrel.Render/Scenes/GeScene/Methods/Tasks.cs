using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;

namespace Render.Scenes;

public partial class GeScene
{
    // Cancelled when the scene is recycled: every delay, effect run and task the scene started ends
    // with it, so nothing the scene started acts on it afterwards.
    private readonly CancellationTokenSource _lifetime = new();

    /// <summary>Cancelled when the scene is recycled.</summary>
    public CancellationToken Lifetime => _lifetime.Token;

    /// <summary>Runs the action on the main loop after the delay (frame clock), unless the scene is recycled first.</summary>
    public void DelayExecute(double milliseconds, Action action) =>
        AddTimer(SceneDelay.Start(MainLoop.Current, milliseconds, action, Lifetime));

    /// <summary>
    /// Lets a task of the scene run on without waiting for it. Its failure is logged with what it was;
    /// its end by the scene's recycling is not a failure.
    /// </summary>
    public void Run(Task task, string what)
    {
        if (task.IsCompletedSuccessfully)
            return;
        _ = Observe(task, what);
    }

    private async Task Observe(Task task, string what)
    {
        try
        {
            await task;
        }
        catch (OperationCanceledException) when (Lifetime.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            Log.Error(what + " failed : " + e);
        }
    }

    /// <summary>Waits for a step of the scene; the wait ends with an <see cref="OperationCanceledException"/> when the scene is recycled.</summary>
    private async Task Step(Task step)
    {
        await step.WaitAsync(Lifetime);
        Lifetime.ThrowIfCancellationRequested();
    }

    private void EndLifetime()
    {
        if (!_lifetime.IsCancellationRequested)
            _lifetime.Cancel();
    }
}
