namespace Render.App;

/// <summary>The keys the player reacts to.</summary>
public enum PlayerKey
{
    LeftControl,
    RightControl,
    Space,
    Z,
    Escape,
}
