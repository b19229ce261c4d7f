namespace Tandrel.DevServer.Service;

/// <summary>An e-mail the service would have sent; kept in the database and shown on the development page.</summary>
public sealed record RecordedMessage(long Id, string To, string Kind, string Subject, string Body, string CreatedAt);
