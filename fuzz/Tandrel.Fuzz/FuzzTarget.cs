namespace Tandrel.Fuzz;

/// <summary>
/// One parser under test: what it does with an input, and which exceptions are its documented way of
/// refusing bad input. Any other exception, a hang or running out of memory is a finding.
/// </summary>
public sealed record FuzzTarget(string Name, string What, Action<byte[]> Run, Func<Exception, bool> IsRefusal);
