namespace Render.Components.Effects;

/// <summary>The per-character typewriter under its older name.</summary>
public class TypeWriter : TypeWriter1
{
}
