namespace Tandrel.DevServer.Service;

/// <summary>A user as the service reads it back: never the password hash.</summary>
public sealed record ServiceUser(long Id, string Uuid, string Email, bool EmailVerified);
