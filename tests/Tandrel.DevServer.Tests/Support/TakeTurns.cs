namespace Tandrel.DevServer.Tests.Support;

/// <summary>Draws the endpoints in turn (first, second, ...), so a test sees whether a draw happened at all.</summary>
public sealed class TakeTurns : Random
{
    private int _draws;

    public override int Next(int maxValue) => _draws++ % maxValue;
}
