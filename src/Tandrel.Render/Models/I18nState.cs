using Render.Structs.Game;

namespace Render.Models;

/// <summary>The language and the game-wide translation list of one running game.</summary>
internal sealed class I18nState
{
    public string locale = "";
    public List<I18nConfig>? config;
}
