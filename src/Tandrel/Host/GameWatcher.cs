using System.Numerics;
using Render.App;
using Render.Database;
using Render.Models;
using Render.Structs.Game;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Text;
using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Host;

/// <summary>
/// Reloads the game of a `play --watch` run when its file, or any file of its folder, changes: the
/// database keeps its values, and the scene that was playing starts again (or, when the new document
/// lacks it, the nearest earlier one that survived). A document that cannot be read leaves the running
/// game playing and says why on the screen until a later change reads well; one that cannot be read
/// when the run begins plays nothing until then (<see cref="AwaitGame"/>). Looks for changes on the
/// frame clock, every <see cref="PollSeconds"/>.
/// </summary>
public sealed class GameWatcher : IDisposable
{
    public const double PollSeconds = 0.5;
    private const int MessageOrder = 32750;

    private readonly MainLoop _loop;
    private readonly RenderScene _scene;
    private readonly string _path;
    private readonly HashSet<string> _ignored;
    private readonly Action _frame;
    private readonly UiNode _messageRoot;
    private string _signature;
    private double _nextPoll;
    private GameSource? _source;
    private Reload? _pending;

    /// <param name="ignored">Files the run itself writes (its trace, state ...), which are no change of the game.</param>
    public GameWatcher(MainLoop loop, UiSystem ui, RenderScene scene, string path, IEnumerable<string>? ignored = null)
    {
        _loop = loop;
        _scene = scene;
        _path = Path.GetFullPath(path);
        _ignored = new HashSet<string>((ignored ?? []).Where(p => !string.IsNullOrEmpty(p) && p != "-").Select(Path.GetFullPath), StringComparer.Ordinal);
        _signature = Signature();
        _nextPoll = loop.Clock.UnscaledTime + PollSeconds;
        _frame = Update;
        (_messageRoot, Message) = CreateMessage(ui.Screen);
        var prepare = scene.Prepare;
        scene.Prepare = session =>
        {
            prepare?.Invoke(session);
            if (_pending is { } reload)
                reload.Apply(session);
        };
        _loop.Add(FrameStage.Update, _frame);
    }

    /// <summary>Why the last change could not be played, or null once a document reads well.</summary>
    public string? Problem { get; private set; }

    /// <summary>The on-screen text that tells of <see cref="Problem"/>.</summary>
    public UiText Message { get; }

    public bool MessageShowing => _messageRoot.ActiveSelf;

    /// <summary>How many times a changed game was played in place of the running one.</summary>
    public int Reloads { get; private set; }

    /// <summary>
    /// The game could not be read when the run began: nothing plays and the problem shows until a
    /// change reads well. That game then starts as a first start does, with the host's own preparation.
    /// </summary>
    public void AwaitGame(string problem)
    {
        _scene.State.awaitingGame = true;
        ShowProblem(problem);
    }

    public void Update()
    {
        var now = _loop.Clock.UnscaledTime;
        if (now < _nextPoll)
            return;
        _nextPoll = now + PollSeconds;
        var signature = Signature();
        if (signature == _signature)
            return;
        _signature = signature;
        // The game changes between frames, not inside one of its own.
        _loop.Post(ReloadNow);
    }

    /// <summary>Reads the game again now and, when it reads well, plays it in place of the running one.</summary>
    public void ReloadNow()
    {
        GameSource? source = null;
        Root root;
        try
        {
            source = GameSource.Open(_path);
            root = source.ReadRoot();
        }
        catch (GameLoadException e)
        {
            source?.Dispose();
            ShowProblem("The changed game cannot be loaded: " + e.Message);
            return;
        }
        var old = _scene.Session;
        // Without an earlier game there is nothing to carry over: the host's preparation alone applies.
        var reload = old == null ? null : old is { Services.IsDisposed: false } ? Reload.Of(old, root) : new Reload(null, null);
        if (old != null)
        {
            old.Dispose();
            _scene.State.app = null;
        }
        _scene.State.playing = false;
        _scene.State.awaitingGame = false;
        RenderScene.Init(_scene.State, root, source.Archive);
        _pending = reload;
        try
        {
            _scene.RunApp();
        }
        finally
        {
            _pending = null;
        }
        _source?.Dispose();
        _source = source;
        Reloads++;
        if (_scene.Session == null)
        {
            ShowProblem("The changed game cannot be started; see the log.");
            return;
        }
        Problem = null;
        _messageRoot.SetActive(false);
        Log.Debug("reloaded " + _path);
    }

    public void Dispose()
    {
        _loop.Remove(FrameStage.Update, _frame);
        // The last game read here is the running one: it ends with the run, before its archive closes.
        if (_source != null && _scene.Session is { } session)
        {
            session.Dispose();
            _scene.State.app = null;
        }
        _source?.Dispose();
    }

    private void ShowProblem(string problem)
    {
        Problem = problem;
        Log.Error(problem);
        Message.Text = problem;
        _messageRoot.SetActive(true);
        _messageRoot.SetAsLastSibling();
    }

    /// <summary>The names, sizes and write times of the watched files: any edit, addition or removal changes it.</summary>
    private string Signature()
    {
        try
        {
            if (File.Exists(_path))
                return Describe(new FileInfo(_path));
            if (!Directory.Exists(_path))
                return "missing";
            var files = new DirectoryInfo(_path).EnumerateFiles("*", SearchOption.AllDirectories)
                .Where(f => !_ignored.Contains(f.FullName))
                .OrderBy(f => f.FullName, StringComparer.Ordinal);
            return string.Join("\n", files.Select(Describe));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Caught in the middle of a save: the next look sees it settled.
            return _signature;
        }
    }

    private static string Describe(FileInfo file) => file.FullName + " " + file.Length + " " + file.LastWriteTimeUtc.Ticks;

    private static (UiNode, UiText) CreateMessage(UiScreen screen) =>
        TextPanel.Create(screen, "ReloadProblem", MessageOrder, "Box", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0),
            new Vector2(0, 240), new UiColor(0.45f, 0.05f, 0.05f, 0.92f), new Vector2(48, 32), 32);

    /// <summary>What a reload carries over from the running game: its database and where it was.</summary>
    private sealed record Reload(DbDocument? Database, string? SceneUuid)
    {
        public static Reload Of(PlayerSession old, Root next)
        {
            using (old.Services.Enter())
            {
                DbDocument? copy = null;
                if (LocalDb.Get("db") is { } database)
                {
                    copy = new DbDocument();
                    foreach (var (table, rows) in database)
                        copy[table] = rows.Select(r => new DbRow(r.ToDictionary(f => f.Key, f => f.Value.DeepClone()))).ToList();
                }
                return new Reload(copy, Surviving(old.App.Root, old.App.currentGeScene?.GetId(), next));
            }
        }

        /// <summary>The scene itself when the new document has it, else the nearest one before it (then after it) that it has.</summary>
        private static string? Surviving(Root previous, string? current, Root next)
        {
            if (string.IsNullOrEmpty(current))
                return null;
            var kept = new HashSet<string>((next.scenes ?? []).Select(s => s.uuid).OfType<string>(), StringComparer.Ordinal);
            if (kept.Contains(current))
                return current;
            var order = (previous.scenes ?? []).OrderBy(s => s.seq).Select(s => s.uuid).ToList();
            var at = order.IndexOf(current);
            if (at < 0)
                return null;
            for (var i = at - 1; i >= 0; i--)
            {
                if (order[i] is { } before && kept.Contains(before))
                    return before;
            }
            for (var i = at + 1; i < order.Count; i++)
            {
                if (order[i] is { } after && kept.Contains(after))
                    return after;
            }
            return null;
        }

        /// <summary>Set on the new game before it starts (after the host's own preparation).</summary>
        public void Apply(PlayerSession session)
        {
            using (session.Services.Enter())
            {
                session.App.StartSceneUuid = SceneUuid;
                var database = Database;
                if (database == null)
                    return;
                // The host's --set writes belong to the first start; the values the game reached replace them.
                session.App.DatabaseInstalled = () =>
                {
                    if (LocalDb.Get("db") is not { } installed)
                        return;
                    foreach (var table in installed.Keys.ToList())
                    {
                        if (database.TryGetValue(table, out var rows))
                            installed[table] = rows;
                    }
                };
            }
        }
    }
}
