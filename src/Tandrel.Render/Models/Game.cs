using Render.Structs.Game;

namespace Render.Models;

// Placeholder until the game tree lands; replaced by the real one on merge.
public sealed class Game
{
    private static Root staticData;

    public Game(Root root)
    {
        staticData = root;
    }

    public static Root StaticData => staticData;

    public void Destroy() => staticData = default;
}
