namespace Tandrel.Host;

/// <summary>The first start-up scene: it loads "Render" at once, and again should it still run after 3 seconds.</summary>
public sealed class EmptyScene
{
    public const string NextScene = "Render";
    public const float RetrySeconds = 3;

    private readonly IHostShell _shell;
    private bool _retried;

    public EmptyScene(IHostShell shell)
    {
        _shell = shell;
    }

    /// <summary>Seconds since the scene started.</summary>
    public float deltaTime { get; private set; }

    public void Start() => _shell.LoadScene(NextScene);

    public void Update(float frameSeconds)
    {
        deltaTime += frameSeconds;
        // The scene is normally gone by then; one more try is enough for a load that did not take.
        if (deltaTime > RetrySeconds && !_retried)
        {
            _retried = true;
            _shell.LoadScene(NextScene);
        }
    }
}
