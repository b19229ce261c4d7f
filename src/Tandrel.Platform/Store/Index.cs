using Platform.Data;

namespace Platform.Store;

/// <summary>Resets the store's shared state when the store scene starts.</summary>
public static class Index
{
    /// <summary>Applies the environment, then clears every listener of the user and of the two broadcast channels.</summary>
    public static void Init()
    {
        Main.Init();
        Me.Init();
        Broadcast.Popup.Init();
        Broadcast.Page.Init();
    }
}
