namespace Render.Apis;

/// <summary>A failed service call; the message is what the user is shown (the service's "errors[0].message", or the transport's error text).</summary>
public sealed class ApiException(string message) : Exception(message);
