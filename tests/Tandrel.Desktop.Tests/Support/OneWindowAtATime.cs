namespace Tandrel.Desktop.Tests.Support;

/// <summary>
/// Window tests take turns: the window library holds one window per process, and real X input goes to
/// whichever window has the pointer and the keyboard.
/// </summary>
[CollectionDefinition(Name)]
public sealed class OneWindowAtATime
{
    public const string Name = "One window at a time";
}
