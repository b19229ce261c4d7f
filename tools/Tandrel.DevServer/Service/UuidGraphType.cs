using GraphQL.Types;

namespace Tandrel.DevServer.Service;

/// <summary>The "UUID" scalar: a GUID in its usual text form.</summary>
public sealed class UuidGraphType : GuidGraphType
{
    public UuidGraphType() => Name = "UUID";
}
