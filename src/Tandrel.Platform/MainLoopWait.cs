using Tandrel.Engine.Loop;

namespace Platform;

/// <summary>
/// Waits for work that runs off the main loop: on the loop, by checking every few milliseconds of frame
/// time (so the awaiting code goes on in a frame, on the loop); anywhere else (a test without a loop)
/// simply by awaiting it.
/// </summary>
internal static class MainLoopWait
{
    public static async Task UntilDone(Task work, double pollMilliseconds, Action? eachPoll = null)
    {
        if (MainLoop.CurrentOrNull is { } loop && SynchronizationContext.Current == loop.Context)
        {
            while (!work.IsCompleted)
            {
                await loop.Delay(pollMilliseconds);
                eachPoll?.Invoke();
            }
            return;
        }
        await Task.WhenAny(work);
        eachPoll?.Invoke();
    }
}
