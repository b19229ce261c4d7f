using Tandrel.Engine.Services;

namespace Platform;

/// <summary>
/// The store scene that runs now, kept where the store's shared state is: in the innermost scope that
/// is not a game's, so a game started from the store still finds it and tests beside each other do not.
/// </summary>
internal sealed class SceneSlot
{
    public PlatformScene? Scene;

    public static SceneSlot Current
    {
        get
        {
            var scope = ServiceScope.Current;
            while (scope.IsGame && scope.Parent != null)
                scope = scope.Parent;
            return scope.Get(static () => new SceneSlot());
        }
    }
}
