using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Services;
using SceneRecord = Render.Structs.Game.Scene;

namespace Render.Models.Mapping;

/// <summary>
/// The shape of a story, as the player would walk it: scenes nested in their folders and branch
/// containers, plugins apart, and the ways on from each scene: advancing in order, "to" jumps, and
/// the branches of conditional scene jobs with their conditions, whether a hook or an element's
/// event runs them. Scenes that nothing leads to from the start, a plugin or the gallery are marked
/// unreachable. Works on the document alone; the running game's state is left untouched.
/// </summary>
public sealed class StoryMap
{
    public const string StartId = "start";
    public const string EndId = "end";

    private readonly Dictionary<string, StoryNode> _byId = new(StringComparer.Ordinal);
    private readonly List<StoryEdge> _edges = new();
    private readonly HashSet<StoryEdge> _edgeSet = new();
    private readonly Dictionary<string, string> _unresolved = new(StringComparer.Ordinal);

    private StoryMap(string? title)
    {
        Title = title;
    }

    public string? Title { get; }

    /// <summary>The top level of the story, in the order it plays.</summary>
    public List<StoryNode> TopLevel { get; } = new();

    public List<StoryNode> Plugins { get; } = new();

    /// <summary>The node the game starts at, or <see cref="EndId"/> when it has none.</summary>
    public string Start { get; private set; } = EndId;

    public IReadOnlyList<StoryEdge> Edges => _edges;

    /// <summary>
    /// Jump targets the document does not resolve: their text by node id, "?:" and the text for a
    /// template (known only at run time), "!:" and the text for a name that is no scene.
    /// </summary>
    public IReadOnlyDictionary<string, string> Unresolved => _unresolved;

    public StoryNode? Find(string id) => _byId.GetValueOrDefault(id);

    public static string SceneId(string uuid) => "s:" + uuid;

    public static string PluginId(string id) => "p:" + id;

    public static StoryMap Build(Root root)
    {
        var map = new StoryMap(root.app.name);
        // Navigation goes through the player's own game tree, in a scope of its own so that no running game is touched.
        using var scope = ServiceScope.Begin("story map");
        new Builder(map, root, new Game(root)).Run();
        return map;
    }

    private sealed class Builder(StoryMap map, Root root, Game game)
    {
        private readonly List<SceneRecord> _scenes = root.scenes ?? new List<SceneRecord>();
        private readonly Dictionary<string, AppPack> _packs = new(StringComparer.Ordinal);

        public void Run()
        {
            foreach (var pack in root.app.packs ?? new List<AppPack>())
            {
                if (!string.IsNullOrEmpty(pack._cid))
                    _packs.TryAdd(pack._cid, pack);
            }
            BuildTree();
            foreach (var plugin in root.plugins ?? new List<SceneRecord>())
            {
                if (string.IsNullOrWhiteSpace(plugin.id) || map._byId.ContainsKey(PluginId(plugin.id)))
                    continue;
                var node = new StoryNode(PluginId(plugin.id), plugin.id, plugin.name, plugin.type, isPlugin: true);
                map._byId[node.Id] = node;
                map.Plugins.Add(node);
            }

            var first = game.NextScene(new SceneRecord { seq = -1 }, true);
            map.Start = first.IsEmpty ? EndId : SceneId(first.uuid!);
            // Of records sharing a uuid only the first is ever played.
            foreach (var (uuid, index) in _firstIndex.OrderBy(p => p.Value))
            {
                if (map.Find(SceneId(uuid)) is { IsFolder: false } node)
                    AddWaysOn(node.Id, _scenes[index], isPlugin: false);
            }
            foreach (var plugin in root.plugins ?? new List<SceneRecord>())
            {
                if (!string.IsNullOrWhiteSpace(plugin.id))
                    AddWaysOn(PluginId(plugin.id), plugin, isPlugin: true);
            }
            MarkReachable();
        }

        // The position of the first record of each uuid.
        private readonly Dictionary<string, int> _firstIndex = new(StringComparer.Ordinal);

        /// <summary>Scenes below their parents, siblings by seq (document order among equals); orphans on the top level.</summary>
        private void BuildTree()
        {
            for (var i = 0; i < _scenes.Count; i++)
            {
                var scene = _scenes[i];
                if (string.IsNullOrWhiteSpace(scene.uuid) || !_firstIndex.TryAdd(scene.uuid, i))
                    continue;
                map._byId[SceneId(scene.uuid)] = new StoryNode(SceneId(scene.uuid), scene.uuid, scene.name, scene.type, isPlugin: false);
            }
            foreach (var (uuid, index) in _firstIndex.OrderBy(p => _scenes[p.Value].seq).ThenBy(p => p.Value))
            {
                var scene = _scenes[index];
                var node = map._byId[SceneId(uuid)];
                if (scene.parent_uuid != null && map.Find(SceneId(scene.parent_uuid)) is { } parent && !InsideOf(node, parent))
                    parent.Children.Add(node);
                else
                    map.TopLevel.Add(node);
            }
        }

        /// <summary>Whether <paramref name="parent"/> lies below <paramref name="node"/> already (parent links that loop).</summary>
        private bool InsideOf(StoryNode node, StoryNode parent)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (var at = parent.Key; at != null && seen.Add(at);)
            {
                if (at == node.Key)
                    return true;
                at = _firstIndex.TryGetValue(at, out var index) ? _scenes[index].parent_uuid : null;
            }
            return false;
        }

        private void AddWaysOn(string from, in SceneRecord record, bool isPlugin)
        {
            var mode = record.type ?? "";
            // A default scene without an advancing job of its own advances on a click (a plugin never does).
            if (!isPlugin && mode == SceneType.Default)
                AddEdge(from, Next(record), StoryEdgeKind.Next, "");
            var context = new Context(from, record, isPlugin, new HashSet<string>(StringComparer.Ordinal));
            foreach (var name in AbstractBaseScene.lifecycle.Append("created_bind"))
            {
                if (JobsOf(record, name) is { Count: > 0 } jobs)
                    WalkList(context, jobs, mode, "");
            }
        }

        private sealed record Context(string From, SceneRecord Record, bool IsPlugin, HashSet<string> PacksOnTheWay);

        /// <summary>
        /// One list as the player runs it: its scene jobs whose "for" is the list's mode (the scene's
        /// type for a hook, the first scene job's "for" for a nested list), and the lists inside its jobs.
        /// </summary>
        private void WalkList(Context context, List<Job> jobs, string? mode, string label)
        {
            mode ??= jobs.FirstOrDefault(j => j.type == JobType.Scene).forString ?? context.Record.type ?? "";
            foreach (var job in jobs)
            {
                if (!job.IsActive())
                    continue;
                if (job.type == JobType.Scene)
                {
                    if (job.forString == mode)
                        AddSceneJob(context, job, mode, label);
                    continue;
                }
                var here = label;
                if (!string.IsNullOrWhiteSpace(job.element) && job.type == JobType.Bind)
                    here = Join(label, (string.IsNullOrEmpty(job.eventName) ? "" : job.eventName + " ") + job.element);
                if (job.jobs is { Count: > 0 } nested)
                    WalkList(context, nested, null, here);
                if (job.type == JobType.If && job.ifs is { Count: > 0 } branches)
                {
                    foreach (var branch in branches)
                    {
                        if (branch.jobs is { Count: > 0 } body)
                            WalkList(context, body, null, Join(here, Conditions(branch)));
                    }
                    if (job.elseObj.jobs is { Count: > 0 } otherwise)
                        WalkList(context, otherwise, null, Join(here, "else"));
                }
                if (job.type == JobType.Pack && job.key != null && _packs.TryGetValue(job.key, out var pack)
                    && pack.jobs is { Count: > 0 } packJobs && context.PacksOnTheWay.Add(job.key))
                {
                    WalkList(context, packJobs, null, here);
                    context.PacksOnTheWay.Remove(job.key);
                }
            }
        }

        private void AddSceneJob(Context context, in Job job, string mode, string label)
        {
            switch (mode)
            {
                case SceneType.Default:
                case SceneType.Folder:
                    if (!context.IsPlugin)
                        AddEdge(context.From, Next(context.Record), StoryEdgeKind.Next, label);
                    break;
                case SceneType.To:
                    AddEdge(context.From, Target(job.to), StoryEdgeKind.Jump, label);
                    break;
                case SceneType.If:
                case SceneType.UserIf:
                    // As the player picks it: the first job with branches decides.
                    if (job.ifs == null)
                        break;
                    foreach (var branch in job.ifs)
                        AddEdge(context.From, Target(branch.to), StoryEdgeKind.Branch, Join(label, Conditions(branch)));
                    AddEdge(context.From, Target(job.elseObj.to), StoryEdgeKind.Branch, Join(label, "else"));
                    break;
            }
        }

        private string? Next(in SceneRecord record)
        {
            var next = game.NextScene(record, true);
            return next.IsEmpty ? EndId : SceneId(next.uuid!);
        }

        /// <summary>A jump's node: the scene it plays (a folder's first scene), the end, or a target the document does not resolve.</summary>
        private string? Target(string? to)
        {
            if (string.IsNullOrWhiteSpace(to) || to == SceneType.Stay)
                return null;
            if (Checking.GameChecker.IsTemplate(to))
                return Unresolved(to, template: true);
            var scene = game.FindSceneByUuid(to);
            if (scene.IsEmpty)
                return Unresolved(to, template: false);
            if (scene.type == SceneType.Folder)
                scene = game.NextScene(scene, true);
            return scene.IsEmpty ? EndId : SceneId(scene.uuid!);
        }

        private string Unresolved(string text, bool template)
        {
            var id = (template ? "?:" : "!:") + text;
            map._unresolved.TryAdd(id, text);
            return id;
        }

        private void AddEdge(string from, string? to, StoryEdgeKind kind, string label)
        {
            if (to == null)
                return;
            var edge = new StoryEdge(from, to, kind, label);
            if (map._edgeSet.Add(edge))
                map._edges.Add(edge);
        }

        /// <summary>The roots (the start, every plugin, the gallery's scenes), then everything their edges lead to.</summary>
        private void MarkReachable()
        {
            var queue = new Queue<string>();
            void Reach(string id)
            {
                if (map.Find(id) is { Reachable: false } node)
                {
                    node.Reachable = true;
                    queue.Enqueue(id);
                }
            }
            Reach(map.Start);
            foreach (var plugin in map.Plugins)
                Reach(plugin.Id);
            foreach (var entry in root.cg ?? new List<SceneRecord>())
            {
                if (Target(entry.uuid) is { } id)
                    Reach(id);
            }
            var edgesFrom = map._edges.ToLookup(e => e.From, StringComparer.Ordinal);
            while (queue.Count > 0)
            {
                foreach (var edge in edgesFrom[queue.Dequeue()])
                    Reach(edge.To);
            }
        }

        private static string Join(string label, string more) =>
            label.Length == 0 ? more : more.Length == 0 ? label : label + ", " + more;

        /// <summary>"a op b" for each condition, joined by "and" (or "or" for a "oneOf" branch); "always" for none.</summary>
        private static string Conditions(in JobIf branch)
        {
            if (branch.conds is not { Count: > 0 } conditions)
                return "always";
            var parts = conditions.Select(c => $"{JsonText.Of(c.a.from)} {c.op} {JsonText.Of(c.b.from)}".Trim());
            return string.Join(branch.type == "oneOf" ? " or " : " and ", parts);
        }

        private static List<Job>? JobsOf(in SceneRecord scene, string name) => scene.JobsOf(name);
    }
}
