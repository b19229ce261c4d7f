/*
 * Answers false to every press, hold and release query, so input readers need no null check or
 * real device.
 */
namespace Render.App;

/// <summary>Input that never changes: nothing pressed, nothing held.</summary>
public sealed class NoInput : IPlayerInput
{
    /// <summary>
    /// One instance can be shared because it holds no state.
    /// </summary>
    public static readonly NoInput Instance = new();

    public bool PrimaryPressed => false;

    public bool PrimaryHeld => false;

    public bool PrimaryReleased => false;

    public bool WasKeyPressed(PlayerKey key) => false;

    public bool IsKeyHeld(PlayerKey key) => false;

    public bool WasKeyReleased(PlayerKey key) => false;
}
