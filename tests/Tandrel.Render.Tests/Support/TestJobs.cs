using Render.Kinds;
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

    /// <summary>Adds the test kinds to a game's job kinds.</summary>
    public static void Register(GameKinds kinds)
    {
        Marks.Clear();
        kinds.Jobs.Register("mark", () => new MarkJob());
        kinds.Jobs.Register("throw", () => new ThrowJob());
        kinds.Jobs.Register("wait", () => new WaitJob());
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
