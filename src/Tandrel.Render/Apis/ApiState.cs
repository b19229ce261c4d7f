using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;

namespace Render.Apis;

/// <summary>
/// The client's state: the endpoints, the fallback pool, which only shrinks (an endpoint leaves it when
/// it cannot be reached), and the endpoint that answered last, kept for the requests after it. It lives
/// in the host's scope (the innermost one that is not a game's), so every game of one process draws
/// from one pool.
/// </summary>
internal sealed class ApiState
{
    public ApiState(ApiEndpoints endpoints) => Use(endpoints);

    public string DefaultUrl { get; private set; } = "";

    public List<string> Urls { get; } = new();

    /// <summary>The pool's endpoint that answered last, while it is still in the pool.</summary>
    public string? Answering { get; set; }

    /// <summary>Takes these endpoints and refills the pool.</summary>
    public void Use(ApiEndpoints endpoints)
    {
        DefaultUrl = endpoints.DefaultUrl;
        Urls.Clear();
        Urls.AddRange(endpoints.Urls);
        Answering = null;
    }

    public Random Random { get; set; } = Random.Shared;

    /// <summary>The time stamps of play-time records; the wall clock, as they are stored.</summary>
    public Func<DateTimeOffset> UtcNow { get; set; } = () => DateTimeOffset.UtcNow;

    public static ApiState Current
    {
        get
        {
            var scope = ServiceScope.Current;
            while (scope.IsGame && scope.Parent != null)
                scope = scope.Parent;
            return scope.Get(static () => new ApiState(ApiEndpoints.FromSettings(SettingsStore.Shared)));
        }
    }
}
