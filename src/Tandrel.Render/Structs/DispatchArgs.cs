namespace Render.Structs;

/// <summary>One request to the dispatcher: an action and its payload.</summary>
public struct DispatchArgs
{
    public DispatchAction action;
    public DispatchPayload payload;

    /// <summary>An action with an all-empty payload.</summary>
    public DispatchArgs(DispatchAction action)
    {
        this.action = action;
        payload = default;
    }

    /// <summary>An action with a copy of the payload (its sound list is shared, as with every record copy).</summary>
    public DispatchArgs(DispatchAction action, DispatchPayload payload)
    {
        this.action = action;
        this.payload = payload;
    }
}
