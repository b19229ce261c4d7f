namespace Tandrel.Render.Tests.Support;

/// <summary>
/// Tests that must touch something only the process has (environment variables, the real
/// executable) run in this collection, one at a time. Game state is not such a thing: every game
/// has its own service scope.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}
