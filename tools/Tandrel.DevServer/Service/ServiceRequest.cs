namespace Tandrel.DevServer.Service;

/// <summary>What a resolver knows of the request: the database, the signed-in user and the server's own address for links.</summary>
public sealed class ServiceRequest : Dictionary<string, object?>
{
    public ServiceRequest(ServiceDatabase database, ServiceUser? user, string baseAddress)
    {
        Database = database;
        User = user;
        BaseAddress = baseAddress;
    }

    public ServiceDatabase Database { get; }

    public ServiceUser? User { get; }

    public string BaseAddress { get; }

    public ServiceUser SignedInUser => User ?? throw new ServiceFault(ServiceFault.Unauthenticated);
}
