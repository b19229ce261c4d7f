namespace Render.App;

/// <summary>What the controller reads from the frame's input.</summary>
public interface IPlayerInput
{
    /// <summary>The primary mouse button or a touch went down this frame.</summary>
    bool PrimaryPressed { get; }

    bool PrimaryHeld { get; }

    bool PrimaryReleased { get; }

    bool WasKeyPressed(PlayerKey key);

    bool IsKeyHeld(PlayerKey key);

    bool WasKeyReleased(PlayerKey key);
}
