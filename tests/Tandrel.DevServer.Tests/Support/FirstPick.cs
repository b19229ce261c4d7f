namespace Tandrel.DevServer.Tests.Support;

/// <summary>Draws always the first endpoint left, so a test knows the order of the pool.</summary>
public sealed class FirstPick : Random
{
    public override int Next(int maxValue) => 0;
}
