namespace Tandrel.DevServer.Service;

/// <summary>What the seed knows of the running content server: its address and the file it answers a path with.</summary>
public sealed record SeedFiles(string BaseAddress, Func<string, string?> FileFor);
