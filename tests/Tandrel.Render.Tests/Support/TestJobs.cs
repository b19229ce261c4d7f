using Render.Scenes;
using Render.Scenes.Jobs;
using Render.Structs.Game;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Services;

namespace Tandrel.Render.Tests.Support;

/// <summary>
/// Job kinds for runtime tests: "mark" writes its name into <see cref="Marks"/>, "throw" fails,
/// "wait" holds its list for the milliseconds in its "to" text.
/// </summary>
public static class TestJobs
{
    /// <summary>The marks of the game running in the current scope.</summary>
    public static List<string> Marks => ServiceScope.Current.Get(static () => new MarkList());

    public static void Register()
    {
        Marks.Clear();
        GeJobFactory.Register("mark", () => new MarkJob());
        GeJobFactory.Register("throw", () => new ThrowJob());
        GeJobFactory.Register("wait", () => new WaitJob());
    }

    public static void Unregister()
    {
        GeJobFactory.Unregister("mark");
        GeJobFactory.Unregister("throw");
        GeJobFactory.Unregister("wait");
        Marks.Clear();
    }

    private sealed class MarkList : List<string>
    {
    }

    private sealed class MarkJob : GeJob
    {
        public override void Execute(GeScene scene) => Marks.Add(jobConfig.name ?? "");
    }

    private sealed class ThrowJob : GeJob
    {
        public override void Execute(GeScene scene) => throw new InvalidOperationException("job failed on purpose");
    }

    private sealed class WaitJob : GeJob
    {
        public override async Task ExecuteAsync(GeScene scene) => await MainLoop.Current.Delay(double.Parse(jobConfig.to ?? "0", System.Globalization.CultureInfo.InvariantCulture));
    }
}
