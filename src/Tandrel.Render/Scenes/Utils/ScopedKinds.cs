using Tandrel.Engine.Services;

namespace Render.Scenes.Utils;

/// <summary>
/// Kinds registered by name for the running game: a registration holds in the scope it was made in
/// and in the scopes begun inside it, so a test's own kinds never reach a game running beside it.
/// Built-in kinds, shared by every game, come from the fallback given to <see cref="TryGet"/>.
/// </summary>
public sealed class ScopedKinds<TCreate>
    where TCreate : class
{
    private readonly object _gate = new();
    // A null entry hides a kind of an outer scope or a built-in one.
    private readonly Dictionary<string, TCreate?> _kinds = new(StringComparer.Ordinal);

    public static void Register(string name, TCreate create)
    {
        var own = Own();
        lock (own._gate)
            own._kinds[name] = create;
    }

    /// <summary>Hides the kind from this scope on; true when it was registered before.</summary>
    public static bool Unregister(string name, Func<string, TCreate?> builtIn)
    {
        var known = TryGet(name, builtIn) != null;
        var own = Own();
        lock (own._gate)
            own._kinds[name] = null;
        return known;
    }

    public static TCreate? TryGet(string name, Func<string, TCreate?> builtIn)
    {
        for (var scope = ServiceScope.Current; scope != null; scope = scope.Parent)
        {
            if (scope.Find<ScopedKinds<TCreate>>() is not { } kinds)
                continue;
            lock (kinds._gate)
            {
                if (kinds._kinds.TryGetValue(name, out var create))
                    return create;
            }
        }
        return builtIn(name);
    }

    private static ScopedKinds<TCreate> Own() => ServiceScope.Current.Get(static () => new ScopedKinds<TCreate>());
}
