namespace Render.Components.Effects;

/// <summary>One effect of an element (a fade, a move, a typewriter ...), made by kind name.</summary>
public interface IEffect
{
    /// <summary>The kind name ("fadeIn", "move" ...).</summary>
    string GetGeType();
}
