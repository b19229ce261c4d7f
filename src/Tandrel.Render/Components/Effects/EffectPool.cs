using Render.Pools;

namespace Render.Components.Effects;

/// <summary>Effects of one kind for one element, made 8 at a time.</summary>
public sealed class EffectPool<T> : ListPool<T>
    where T : class, IEffect
{
    public const int InitialAmount = 8;

    private readonly Func<T> _create;

    public EffectPool(Func<T> create)
    {
        _create = create;
        Create(InitialAmount);
    }

    /// <summary>A new effect with no settings.</summary>
    public override T Create() => _create();
}
