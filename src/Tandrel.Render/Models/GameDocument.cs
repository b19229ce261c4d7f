using Render.Structs.Game;

namespace Render.Models;

/// <summary>The document of the game running in one service scope.</summary>
internal sealed class GameDocument
{
    public Root root;
}
