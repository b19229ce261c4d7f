namespace Tandrel.Render.Tests.Support;

/// <summary>Tests that touch the process-wide game document, translation table or log sinks run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}
