using Render.Kinds;
using Tandrel.Engine.Services;

namespace Render.Components.Effects;

/// <summary>
/// Hands out effects by kind name from pools kept per element key and kind, and takes them back.
/// The pools belong to the running game.
/// </summary>
public static class EffectFactory
{
    public const int _initCount = EffectPool<IEffect>.InitialAmount;

    /// <summary>Pools by element key, then by kind (the class of its effects).</summary>
    public static Dictionary<string, Dictionary<Type, EffectPool<IEffect>>> _pools =>
        ServiceScope.Current.Get(static () => new Dictionary<string, Dictionary<Type, EffectPool<IEffect>>>(StringComparer.Ordinal));

    // The class each registered maker makes, learnt from its first effect.
    private static Dictionary<Func<IEffect>, Type> KindClasses =>
        ServiceScope.Current.Get(static () => new Dictionary<Func<IEffect>, Type>());

    /// <summary>An effect of the named kind for the element key, without completion handlers; none for an unknown name.</summary>
    public static IEffect? Get(KindRegistry<Func<IEffect>> kinds, string elId, string? effectName)
    {
        if (!TryGetPool(kinds, elId, effectName, out var pool))
            return null;
        var effect = pool.Get();
        effect.ClearEvent();
        return effect;
    }

    /// <summary>Gives an effect back to the pool of its element key and kind.</summary>
    /// <exception cref="ArgumentException">There is no effect.</exception>
    public static void Recycle(KindRegistry<Func<IEffect>> kinds, string elId, IEffect? effect)
    {
        if (effect == null)
            throw new ArgumentException("Effect is null.", nameof(effect));
        // Back to the pool it came from: the one of its class, whichever name it was asked for by.
        if (_pools.TryGetValue(elId, out var byKind) && byKind.TryGetValue(effect.GetType(), out var pool))
            pool.Recycle(effect);
    }

    /// <summary>Finds, or creates, the pool for the key and the kind the name stands for.</summary>
    public static bool TryGetPool(KindRegistry<Func<IEffect>> kinds, string uniqueKey, string? effectName, out EffectPool<IEffect> pool)
    {
        pool = null!;
        var create = kinds.Find(effectName);
        if (create == null)
            return false;
        var classes = KindClasses;
        if (!classes.TryGetValue(create, out var kind))
        {
            kind = create().GetType();
            classes[create] = kind;
        }
        var pools = _pools;
        if (!pools.TryGetValue(uniqueKey, out var byKind))
        {
            byKind = new Dictionary<Type, EffectPool<IEffect>>();
            pools[uniqueKey] = byKind;
        }
        if (!byKind.TryGetValue(kind, out var found))
        {
            found = new EffectPool<IEffect>(create);
            byKind[kind] = found;
        }
        pool = found;
        return true;
    }
}
