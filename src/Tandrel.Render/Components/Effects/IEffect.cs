using Render.Components.Elements;
using Render.Structs.Game;
using Tandrel.Engine.Tweens;

namespace Render.Components.Effects;

/// <summary>One effect of an element (a fade, a move, a typewriter ...), made by kind name.</summary>
public interface IEffect
{
    /// <summary>The kind name ("fadeIn", "move" ...).</summary>
    string GetGeType();

    /// <summary>Raised once per start, after the last loop (or at once when the element lacks what the effect needs).</summary>
    event Action? OnEffectCompleted;

    /// <summary>Takes the effect's record; every setting it does not give goes back to 0 or false.</summary>
    void SetConfig(Effect config);

    /// <summary>One-time preparation before the element shows.</summary>
    void Prepare(GeGameObject element);

    /// <summary>
    /// Starts the effect on the element. Returns the outer sequence (a start delay, or the effect
    /// itself), or none; the tween that really runs the effect is handed to <paramref name="cb"/>.
    /// </summary>
    Tween? Start(GeGameObject element, Action<Tween> cb);

    /// <summary>Removes every completion handler.</summary>
    void ClearEvent();
}
