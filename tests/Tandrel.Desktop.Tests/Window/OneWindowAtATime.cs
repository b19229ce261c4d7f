namespace Tandrel.Desktop.Tests.Window;

/// <summary>
/// The native window, the display and its input belong to the whole process: window tests run in
/// this collection, one at a time, while the other assemblies' tests run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindowAtATime
{
    public const string Name = "One window at a time";
}
