/*
 * Checks a game record for mistakes and returns them as a list of warnings and errors. The wider
 * Check overloads call the narrower ones and add reader notes before, or document lint after,
 * their findings. The record itself is checked by a one-use Run, whose Execute first fills the
 * lookup sets (first scene per uuid, jump targets, plugin, pack and component ids) and only then
 * runs the checks that read them. Jobs reach the checks through AllJobLists and the recursive
 * Walk, elements through AllElementLists, each with an Owner that says whom a finding belongs to.
 * Reachability is judged in two ways, by advancing through seq numbers and by jumps, and a scene
 * that only a jump can reach earns a warning where an unreachable one earns an error.
 */
using Newtonsoft.Json.Linq;
using Render.Kinds;
using Render.Structs.Game;
using Render.Utils;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Json;

namespace Render.Models.Checking;

/// <summary>
/// Finds the mistakes an author can make in a game document that still reads: scenes the story never
/// reaches, jumps and plugin jobs that name nothing, types the player does not know. Works on the
/// record alone and leaves the running game's state untouched.
/// </summary>
public static class GameChecker
{
    /// <summary>Most uuids a loop's message lists; a longer loop is shortened in the middle.</summary>
    internal const int MaxLoopListed = 10;

    /// <summary>
    /// Needs a new Run for each call, because the lookup sets and the findings pile up in its
    /// fields.
    /// </summary>
    public static IReadOnlyList<CheckFinding> Check(Root root) => new Run(root).Execute();

    /// <summary>
    /// Also warns of each comment and trailing comma the document reader let through
    /// (<paramref name="leniencyCount"/> of them in all, the first ones in <paramref name="leniencies"/>).
    /// </summary>
    public static IReadOnlyList<CheckFinding> Check(Root root, IReadOnlyList<StrictJsonNote> leniencies, int leniencyCount)
    {
        var findings = new List<CheckFinding>();
        foreach (var note in leniencies)
            findings.Add(new CheckFinding(CheckSeverity.Warning, "game", null, root.app.name,
                $"{note}, which JSON does not allow: the player reads past it, other JSON tools may refuse the document"));
        // The list may hold fewer notes than were counted, so the rest is summed up in one line:
        // with 20 notes listed and a count of 35 the message says 15 more.
        if (leniencyCount > leniencies.Count)
            findings.Add(new CheckFinding(CheckSeverity.Warning, "game", null, root.app.name,
                $"{leniencyCount - leniencies.Count} more comments and trailing commas"));
        findings.AddRange(Check(root));
        return findings;
    }

    /// <summary>
    /// Also reads <paramref name="document"/>, the document as it stands, for what the records drop
    /// (unknown keys) or keep as text (templates, formulas, media names checked against <paramref name="archive"/>).
    /// </summary>
    public static IReadOnlyList<CheckFinding> Check(Root root, IReadOnlyList<StrictJsonNote> leniencies, int leniencyCount, JToken? document, IAssetArchive? archive)
    {
        // The copy gives DocumentLint a list it can append to, so its findings land after those
        // made from the records.
        var findings = new List<CheckFinding>(Check(root, leniencies, leniencyCount));
        // Without the document only the record checks run; the archive may be null on its own and
        // is handed on as it is.
        if (document != null)
            new DocumentLint(root, archive, findings.Add).Run(document);
        return findings;
    }

    /// <summary>Texts that are expanded at run time cannot be checked against the document.</summary>
    internal static bool IsTemplate(string text) =>
        text.Contains("${", StringComparison.Ordinal) || text[0] is '$' or '=' or '/' or '#';

    /// <summary>
    /// Holds the state of one check. The fields are filled in Execute's order, so a check that
    /// reads a set must run after the step that fills it.
    /// </summary>
    private sealed class Run(Root root)
    {
        // The kinds a game starts with, from the registries the player creates them from, beside the
        // document's own list of types (kinds still being added to the registries are not errors).
        private readonly GameKinds _kinds = new();
        private readonly List<CheckFinding> _findings = new();
        /// <summary>
        /// A document without a scene list is treated like one with an empty list, so the loops
        /// below need no null test. Positions in this list serve as scene numbers throughout the
        /// class.
        /// </summary>
        private readonly List<Scene> _scenes = root.scenes ?? new List<Scene>();
        /// <summary>
        /// Maps a uuid to the position of the first scene that has it. Blank uuids and later
        /// duplicates are left out, so a hit here is the scene a lookup by uuid would find.
        /// </summary>
        private readonly Dictionary<string, int> _firstByUuid = new(StringComparer.Ordinal);
        /// <summary>
        /// Holds the uuids that scene jobs, if and else branches and gallery entries lead to.
        /// CheckRun uses it to tell a scene that only a jump reaches from one that nothing reaches.
        /// </summary>
        private readonly HashSet<string> _jumpTargets = new(StringComparer.Ordinal);
        private readonly HashSet<string> _pluginIds = new(StringComparer.Ordinal);
        private readonly HashSet<string> _packIds = new(StringComparer.Ordinal);
        private readonly HashSet<string> _componentIds = new(StringComparer.Ordinal);

        /// <summary>
        /// Fills the lookup sets first and checks afterwards; moving a check above the set it reads
        /// would make valid references look unknown. The order of the checks is also the order of
        /// the findings.
        /// </summary>
        public IReadOnlyList<CheckFinding> Execute()
        {
            // An empty document does not end the run: plugins, packs and components are still
            // checked, and the scene loops simply have nothing to do.
            if (_scenes.Count == 0)
                Add(CheckSeverity.Error, "game", null, root.app.name, "the document has no scenes: there is nothing to play");
            IndexScenes();
            foreach (var plugin in root.plugins ?? new List<Scene>())
            {
                if (!string.IsNullOrWhiteSpace(plugin.id))
                    _pluginIds.Add(plugin.id);
            }
            foreach (var pack in root.app.packs ?? new List<AppPack>())
            {
                if (!string.IsNullOrWhiteSpace(pack._cid))
                    _packIds.Add(pack._cid);
            }
            foreach (var component in root.components ?? new List<Component>())
            {
                if (!string.IsNullOrWhiteSpace(component.id))
                    _componentIds.Add(component.id);
            }
            // Must come before CheckSiblingRuns, which turns errors into warnings for scenes found
            // in the jump targets.
            CollectJumpTargets();
            CheckParents();
            CheckSiblingRuns();
            CheckContents();
            CheckAdvancing();
            return _findings;
        }

        /// <summary>
        /// Stamps the finding with the place held in _at, which is null unless a job or an element
        /// is being checked at that moment.
        /// </summary>
        private void Add(CheckSeverity severity, string subject, string? uuid, string? name, string message) =>
            _findings.Add(new CheckFinding(severity, subject, uuid, name, message) { Path = _at });

        /// <summary>The job or element being checked ("mounted[2].jobs[0]", "elements[1]"), for the findings' place.</summary>
        private string? _at;

        private void Add(CheckSeverity severity, in Scene scene, string message) =>
            Add(severity, "scene", scene.uuid ?? "", scene.name, message);

        /// <summary>
        /// Gives each uuid to the first scene that carries it and reports the others. With the same
        /// uuid at positions 2 and 5, the index keeps 2 and the error goes to scene 5.
        /// </summary>
        private void IndexScenes()
        {
            for (var i = 0; i < _scenes.Count; i++)
            {
                var scene = _scenes[i];
                if (string.IsNullOrWhiteSpace(scene.uuid))
                {
                    Add(CheckSeverity.Error, scene, $"scenes[{i}] has no uuid: no parent, jump or folder can refer to it and the player treats it as missing");
                    continue;
                }
                if (_firstByUuid.TryGetValue(scene.uuid, out var first))
                {
                    Add(CheckSeverity.Error, scene, $"the uuid is also used by scenes[{first}] \"{_scenes[first].name}\": every lookup finds that one, so this scene (scenes[{i}]) is never played by uuid");
                    continue;
                }
                _firstByUuid[scene.uuid] = i;
            }
        }

        /// <summary>
        /// Gathers targets from the jobs of scenes, plugins, packs and components, nested jobs
        /// included, since a jump from any of them makes a scene reachable. Targets are not
        /// verified here; CheckSceneTarget does that later.
        /// </summary>
        private void CollectJumpTargets()
        {
            foreach (var (_, jobs) in AllJobLists())
                Walk(jobs, "", (in Job job, string _) =>
                {
                    // The same field names a plugin in a plugin job, so it counts as a scene
                    // target only for scene jobs. Branch targets below count whatever the job's
                    // type is.
                    if (job.type == JobType.Scene)
                        AddTarget(job.to);
                    foreach (var branch in job.ifs ?? new List<JobIf>())
                        AddTarget(branch.to);
                    AddTarget(job.elseObj.to);
                });
            // The gallery replays scenes by uuid, so its entries count as jumps too.
            foreach (var entry in root.cg ?? new List<Scene>())
                AddTarget(entry.uuid);
        }

        private void AddTarget(string? uuid)
        {
            if (!string.IsNullOrWhiteSpace(uuid))
                _jumpTargets.Add(uuid);
        }

        private void CheckParents()
        {
            foreach (var scene in _scenes)
            {
                // A null parent_uuid means the top level and needs no check. A scene without a
                // uuid has already been reported by IndexScenes.
                if (scene.parent_uuid == null || string.IsNullOrWhiteSpace(scene.uuid))
                    continue;
                if (scene.parent_uuid.Length == 0)
                {
                    Add(CheckSeverity.Error, scene, "parent_uuid is \"\", which is not the top level: the scene has no parent and is never reached (leave parent_uuid out, or null, for the top level)");
                    continue;
                }
                // A scene that names itself as parent passes this test, because its uuid exists;
                // CheckParentLoops reports it as a loop of one.
                if (!_firstByUuid.ContainsKey(scene.parent_uuid))
                    Add(CheckSeverity.Error, scene, $"parent_uuid \"{scene.parent_uuid}\" names no scene: the scene hangs outside the tree and is never reached by advancing");
            }
            CheckParentLoops();
        }

        /// <summary>
        /// Each scene has one parent, so parent links form chains that end at the top or run into one loop.
        /// Every scene is walked once: a walk stops at a scene an earlier walk passed, and a loop is
        /// reported once, on its first scene in the document, however many scenes lie in or below it.
        /// </summary>
        private void CheckParentLoops()
        {
            // 0: not walked yet; otherwise the number of the walk that passed the scene.
            var walkOf = new int[_scenes.Count];
            var path = new List<int>();
            for (var start = 0; start < _scenes.Count; start++)
            {
                // A scene with a duplicate uuid can hang below a loop but never be part of one,
                // because ParentIndex only leads to the first holder of a uuid. Starting from
                // indexed scenes is therefore enough.
                if (walkOf[start] != 0 || !IsIndexed(start))
                    continue;
                // The added one keeps the walk that starts at position 0 apart from the value 0,
                // which means not walked yet.
                var walk = start + 1;
                path.Clear();
                var at = start;
                while (true)
                {
                    walkOf[at] = walk;
                    path.Add(at);
                    // Stops at the top level, at an unknown parent, or at a scene an earlier walk
                    // passed; in that last case the earlier walk has already reported any loop
                    // further up.
                    if (ParentIndex(at) is not { } parent || walkOf[parent] != 0 && walkOf[parent] != walk)
                        break;
                    if (walkOf[parent] == walk)
                    {
                        // The path may begin with scenes that only lead into the loop. For parent
                        // links 0 to 1, 1 to 2 and 2 back to 1, the path is 0, 1, 2 and the loop
                        // starts at index 1, so scene 0 is left out.
                        ReportLoop(path, path.IndexOf(parent));
                        break;
                    }
                    at = parent;
                }
            }
        }

        /// <summary>
        /// True only for the scene that a lookup of its own uuid returns, hence false for blank
        /// uuids and for later duplicates.
        /// </summary>
        private bool IsIndexed(int index) =>
            _scenes[index].uuid is { } uuid && !string.IsNullOrWhiteSpace(uuid) && _firstByUuid.TryGetValue(uuid, out var first) && first == index;

        /// <summary>
        /// Returns null for the top level, for an empty parent_uuid and for a parent that names no
        /// scene, so a climb ends in the same way in all three cases.
        /// </summary>
        private int? ParentIndex(int index) =>
            _scenes[index].parent_uuid is { Length: > 0 } parent && _firstByUuid.TryGetValue(parent, out var parentIndex) ? parentIndex : null;

        private void ReportLoop(List<int> path, int loopStart)
        {
            // Cuts off the scenes that lead into the loop but do not belong to it.
            var loop = path.GetRange(loopStart, path.Count - loopStart);
            var first = loop.Min();
            var from = loop.IndexOf(first);
            // Turns the loop so that it begins with its earliest scene and repeats that scene at
            // the end to show it closing. A loop walked as 7, 3, 4 becomes 3, 4, 7, 3, wherever
            // the walk entered it.
            var ordered = loop.Skip(from).Concat(loop.Take(from)).Append(first).Select(i => _scenes[i].uuid!).ToList();
            // The list is one longer than the loop because of the repeated scene, so loops of up
            // to 10 scenes are shown whole. A loop of 11 gives 12 entries: the first 5, "2 more",
            // and the last 5.
            var links = ordered.Count <= MaxLoopListed + 1
                ? string.Join(" -> ", ordered)
                : string.Join(" -> ", ordered.Take(MaxLoopListed / 2)) + $" -> ... {ordered.Count - MaxLoopListed} more ... -> " + string.Join(" -> ", ordered.TakeLast(MaxLoopListed / 2));
            var others = loop.Count switch
            {
                1 => "",
                2 => "; the other scene of the loop shares this fault",
                _ => $"; the {loop.Count - 1} other scenes of the loop share this fault",
            };
            Add(CheckSeverity.Error, _scenes[first], $"the scene lies inside itself: its parent links loop ({links}){others}");
        }

        /// <summary>
        /// Advancing goes from seq N to seq N + 1 among siblings; a missing number ends the run, and of two
        /// siblings with one seq only the first in the document is ever picked.
        /// </summary>
        private void CheckSiblingRuns()
        {
            var groups = new Dictionary<string, List<Scene>>(StringComparer.Ordinal);
            var topLevel = new List<Scene>();
            foreach (var scene in _scenes)
            {
                // An empty parent_uuid is not the top level, so such a scene joins no run;
                // CheckParents has reported it. Scenes without a uuid were reported by
                // IndexScenes.
                if (string.IsNullOrWhiteSpace(scene.uuid) || scene.parent_uuid == "")
                    continue;
                if (scene.parent_uuid == null)
                    topLevel.Add(scene);
                else if (groups.TryGetValue(scene.parent_uuid, out var group))
                    group.Add(scene);
                else
                    groups[scene.parent_uuid] = new List<Scene> { scene };
            }
            // An empty document has its own error from Execute, so this one is given only when
            // there are scenes.
            if (_scenes.Count > 0 && !topLevel.Any(s => s.seq == 0))
                Add(CheckSeverity.Error, "game", null, root.app.name, "no top-level scene has seq 0, so the game ends as soon as it starts");
            CheckRun(topLevel, "the top level");
            foreach (var (parentUuid, siblings) in groups)
            {
                // Scenes under an unknown parent were each reported by CheckParents; complaints
                // about their numbering would only add noise.
                if (!_firstByUuid.TryGetValue(parentUuid, out var parentIndex))
                    continue;
                var parent = _scenes[parentIndex];
                // Branches of a branch container are chosen by jumps, not by advancing.
                if (SceneType.IsBranchContainer(parent.type))
                    continue;
                CheckRun(siblings, $"\"{parent.name}\"");
            }
        }

        /// <summary>
        /// Sorts the siblings into those advancing reaches from seq 0, those reached only after a
        /// jump, and those nothing reaches. Expects siblings with a uuid, in document order,
        /// because the first scene with a seq wins.
        /// </summary>
        private void CheckRun(List<Scene> siblings, string where)
        {
            var bySeq = new Dictionary<int, Scene>();
            foreach (var scene in siblings)
            {
                if (bySeq.TryGetValue(scene.seq, out var first))
                {
                    // The severity depends on the jump targets: a second scene with the same seq
                    // is lost to advancing but can still be played if something jumps to it.
                    var reachable = _jumpTargets.Contains(scene.uuid!);
                    Add(reachable ? CheckSeverity.Warning : CheckSeverity.Error, scene,
                        $"seq {scene.seq} is also the seq of {first.uuid} \"{first.name}\" in {where}: advancing always picks that one"
                        + (reachable ? "; only a jump reaches this scene" : ", and no job jumps here"));
                    continue;
                }
                bySeq[scene.seq] = scene;
            }
            var advancing = new HashSet<int>();
            // Counts up from 0 until a number is missing. Siblings with seq 0, 1, 3, 4 give 0 and
            // 1, so 3 and 4 lie after the gap.
            for (var seq = 0; bySeq.ContainsKey(seq); seq++)
                advancing.Add(seq);
            var byJumps = new HashSet<int>();
            foreach (var (seq, scene) in bySeq)
            {
                if (!_jumpTargets.Contains(scene.uuid!))
                    continue;
                // A jump to one scene also opens those that follow it without a gap: with seq 0,
                // 1, 3, 4 and a jump to 3, both 3 and 4 are covered. The condition does all the
                // work, and the loop ends early where another jump's run has already been added.
                for (var next = seq; bySeq.ContainsKey(next) && byJumps.Add(next); next++)
                {
                }
            }
            // Becomes -1 when there is no seq 0, which selects the other wording of the gap
            // message.
            var runEnd = advancing.Count - 1;
            // Sorted so that the findings follow the story's numbering and not the order in the
            // document.
            foreach (var (seq, scene) in bySeq.OrderBy(p => p.Key))
            {
                if (advancing.Contains(seq))
                    continue;
                var gap = runEnd < 0 ? $"{where} has no seq 0" : $"the seq numbers in {where} stop at {runEnd}";
                if (byJumps.Contains(seq))
                    Add(CheckSeverity.Warning, scene, $"seq {seq} comes after a gap ({gap}): only a jump reaches this scene, advancing never does");
                else
                    Add(CheckSeverity.Error, scene, $"seq {seq} comes after a gap ({gap}): advancing never reaches this scene and no job jumps to it");
            }
        }

        private void CheckContents()
        {
            foreach (var scene in _scenes)
            {
                // A missing or empty type is accepted; CheckAdvancing likewise takes a null type
                // as the default one.
                if (!string.IsNullOrEmpty(scene.type) && !SceneType.All.Contains(scene.type))
                    Add(CheckSeverity.Warning, scene, $"unknown scene type \"{scene.type}\"{Suggest(scene.type, SceneType.All)}; known types: {string.Join(", ", SceneType.All)}");
            }
            var plugins = root.plugins ?? new List<Scene>();
            var seenPluginIds = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < plugins.Count; i++)
            {
                var plugin = plugins[i];
                // A plugin without an id is reported once here and stays out of the duplicate
                // test, so several such plugins are not called duplicates of each other.
                if (string.IsNullOrWhiteSpace(plugin.id))
                    Add(CheckSeverity.Error, "plugin", plugin.uuid ?? "", plugin.name, $"plugins[{i}] has no id: no plugin job can open it");
                else if (!seenPluginIds.Add(plugin.id))
                    Add(CheckSeverity.Warning, "plugin", plugin.uuid ?? "", plugin.name, $"another plugin also has the id \"{plugin.id}\": only the first one is ever opened");
            }
            var gallery = root.cg ?? new List<Scene>();
            for (var i = 0; i < gallery.Count; i++)
            {
                var entry = gallery[i];
                if (string.IsNullOrWhiteSpace(entry.uuid) || !_firstByUuid.ContainsKey(entry.uuid))
                    Add(CheckSeverity.Error, "gallery entry", entry.uuid ?? "", entry.name,
                        $"gallery picture {i + 1} replays a scene that is not among the scenes: replaying it ends at once");
            }
            // The owner's path already names the list, such as "mounted", and Walk appends the
            // positions, giving "mounted[2].jobs[0]".
            foreach (var (owner, jobs) in AllJobLists())
                Walk(jobs, owner.Path, (in Job job, string path) => CheckJob(owner, job, path));
            foreach (var (owner, elements) in AllElementLists())
            {
                for (var i = 0; i < elements.Count; i++)
                    CheckElement(owner, elements[i], $"{owner.Path}elements[{i}]");
            }
        }

        private void CheckJob(Owner owner, in Job job, string path)
        {
            // Every finding made during the check takes its place from this field. Walk calls the
            // visitor for nested jobs only after this call has returned, so one job never
            // overwrites the place of another.
            _at = path;
            try
            {
                CheckJobAt(owner, job, path);
            }
            finally
            {
                // Cleared even if the check throws; a leftover path would be stamped on later
                // findings that concern a whole scene, such as those of CheckAdvancing.
                _at = null;
            }
        }

        private void CheckJobAt(Owner owner, in Job job, string path)
        {
            var type = job.type ?? "";
            // A type counts as known if either the document's list or the player's registry has
            // it. For an unknown type the other checks of this job are skipped, but Walk still
            // visits the jobs nested in it.
            if (!JobType.All.Contains(type) && !_kinds.Jobs.IsRegistered(type))
            {
                owner.Add(this, CheckSeverity.Error, $"job {path} has the unknown type \"{type}\"{Suggest(type, JobType.All)}: the player skips it");
                return;
            }
            var label = $"job {path} ({type})";
            CheckConditions(owner, job, label);
            if (type == JobType.Scene)
                CheckSceneTarget(owner, job.to, label, "goes to");
            // Branches and the else part are checked for every job type, just as
            // CollectJumpTargets collects them. The index is kept only to name the branch in the
            // message.
            foreach (var (branch, index) in (job.ifs ?? new List<JobIf>()).Select((b, i) => (b, i)))
                CheckSceneTarget(owner, branch.to, $"{label} branch ifs[{index}]", "goes to");
            CheckSceneTarget(owner, job.elseObj.to, $"{label} else", "goes to");
            if (type == JobType.Plugin)
                CheckPluginTarget(owner, job.to, label);
            // The blank test must stand before IsTemplate, which reads the first character and
            // would throw on an empty text. A key that is a template is known only at run time and
            // is not looked up.
            if (type == JobType.Pack && !string.IsNullOrWhiteSpace(job.key) && !IsTemplate(job.key) && !_packIds.Contains(job.key))
                owner.Add(this, CheckSeverity.Error, $"{label} runs the pack \"{job.key}\", which is not among app.packs");
            // Like job types, a command is accepted if either the fixed list or the registry knows
            // it; a missing command is compared as an empty text.
            if (type == JobType.Sys && !SysCommand.All.Contains(job.command ?? "") && !_kinds.SysSubjobs.IsRegistered(job.command))
                owner.Add(this, CheckSeverity.Error, $"{label} has the unknown command \"{job.command}\"{Suggest(job.command ?? "", SysCommand.All)}");
        }

        /// <summary>
        /// Looks at each condition for a known operator and for both of its sides. The three tests
        /// are independent, so one condition can give up to three errors.
        /// </summary>
        private void CheckConditions(Owner owner, in Job job, string label)
        {
            for (var b = 0; b < (job.ifs?.Count ?? 0); b++)
            {
                var conditions = job.ifs![b].conds ?? new List<JobCondition>();
                for (var c = 0; c < conditions.Count; c++)
                {
                    var condition = conditions[c];
                    var where = $"{label} condition ifs[{b}].conds[{c}]";
                    var op = condition.op ?? "";
                    if (!SceneConditions.Operators.Contains(op))
                        owner.Add(this, CheckSeverity.Error,
                            $"{where} has the unknown operator \"{op}\"{Suggestions.DidYouMean(op, SceneConditions.Operators)}: it never holds (the operators are {string.Join(" ", SceneConditions.Operators)})");
                    if (condition.a.from == null)
                        owner.Add(this, CheckSeverity.Error, $"{where} has no a (\"a\": {{\"from\": ...}}): it compares nothing");
                    if (condition.b.from == null)
                        owner.Add(this, CheckSeverity.Error, $"{where} has no b (\"b\": {{\"from\": ...}}): a is compared with an empty text");
                }
            }
        }

        /// <summary>
        /// A blank target means there is no jump and is not an error, which lets CheckJobAt pass
        /// every branch and else part without testing it first. Templates are left alone because
        /// their value is known only at run time.
        /// </summary>
        private void CheckSceneTarget(Owner owner, string? target, string label, string verb)
        {
            if (string.IsNullOrWhiteSpace(target) || IsTemplate(target) || _firstByUuid.ContainsKey(target))
                return;
            owner.Add(this, CheckSeverity.Error, $"{label} {verb} \"{target}\", which names no scene: the player ends the game there");
        }

        private void CheckPluginTarget(Owner owner, string? target, string label)
        {
            // A blank target is an error here, unlike in CheckSceneTarget, because a plugin job
            // without one has nothing to open.
            if (string.IsNullOrWhiteSpace(target))
            {
                owner.Add(this, CheckSeverity.Error, $"{label} names no plugin in \"to\"");
                return;
            }
            if (IsTemplate(target) || _pluginIds.Contains(target))
                return;
            // The advertisement plugin comes from the store's configuration when the game starts.
            if (target == "advertisement")
            {
                owner.Add(this, CheckSeverity.Warning, $"{label} opens the plugin \"advertisement\", which only the store's configuration provides: without it the job does nothing");
                return;
            }
            // The set has no fixed order, so the ids are sorted to give the same message for the
            // same document.
            var known = _pluginIds.Count == 0 ? "the game has no plugins" : "its plugins are " + string.Join(", ", _pluginIds.Order(StringComparer.Ordinal).Select(id => $"\"{id}\""));
            owner.Add(this, CheckSeverity.Error, $"{label} opens the plugin \"{target}\", which the game lacks ({known})");
        }

        /// <summary>
        /// Sets and clears the place of the findings in the same way as CheckJob.
        /// </summary>
        private void CheckElement(Owner owner, in Element element, string path)
        {
            _at = path;
            try
            {
                CheckElementAt(owner, element, path);
            }
            finally
            {
                _at = null;
            }
        }

        private void CheckElementAt(Owner owner, in Element element, string path)
        {
            var type = element.type ?? "";
            var label = $"element {path}" + (string.IsNullOrEmpty(element._cid) ? "" : $" ({element._cid})");
            var effects = element.effects ?? new List<Effect>();
            // Effects are checked before the element's type, so their mistakes show up even when
            // the type is unknown or reserved.
            for (var i = 0; i < effects.Count; i++)
            {
                var kind = effects[i].forString;
                if (!string.IsNullOrWhiteSpace(kind) && !IsTemplate(kind) && !_kinds.Effects.IsRegistered(kind))
                    owner.Add(this, CheckSeverity.Warning,
                        $"{label} effect effects[{i}] has the unknown kind \"{kind}\"{Suggestions.DidYouMean(kind, _kinds.Effects.Names)}: the player runs nothing for it (the kinds are {string.Join(", ", _kinds.Effects.Names)})");
            }
            // At most one of these three findings is given. The component test looks up "from"
            // only if the element brings no component elements of its own, and passes over a blank
            // or template name.
            if (ElementType.Reserved.Contains(type))
                owner.Add(this, CheckSeverity.Warning, $"{label} has the reserved type \"{type}\": no element is created for it");
            else if (!ElementType.Created.Contains(type) && !_kinds.Elements.IsRegistered(type))
                owner.Add(this, CheckSeverity.Error, $"{label} has the unknown type \"{type}\"{Suggest(type, ElementType.Created.Concat(_kinds.Elements.Names))}: no element is created for it");
            else if (type == ElementType.Component && element.component.elements == null
                     && !string.IsNullOrWhiteSpace(element.from) && !IsTemplate(element.from) && !_componentIds.Contains(element.from))
                owner.Add(this, CheckSeverity.Error, $"{label} places the component \"{element.from}\", which is not among the components");
        }

        /// <summary>Types are compared exactly: point out a match that differs only in letter case, else a near spelling.</summary>
        private static string Suggest(string type, IEnumerable<string> known)
        {
            // The names are searched twice, once for a difference in letter case and once for a
            // near spelling, so the sequence is turned into a list first.
            var names = known.ToList();
            // Callers ask only after an exact match has failed, so a hit here differs in letter
            // case alone: with "scene" among the names, "Scene" gets the case hint.
            var match = names.FirstOrDefault(k => string.Equals(k, type, StringComparison.OrdinalIgnoreCase));
            return match == null ? Suggestions.DidYouMean(type, names) : $" (types are case-sensitive: did you mean \"{match}\"?)";
        }

        /// <summary>
        /// A scene the player can never leave: no job that changes the scene, binds an element or hands
        /// over to a plugin, pack or system command, while the story goes on after it. A plain scene
        /// without a job of its own advances on a click, which the player adds itself.
        /// </summary>
        private void CheckAdvancing()
        {
            foreach (var scene in _scenes)
            {
                // Folders and branch containers are skipped because they group other scenes; a
                // scene without a uuid already has its own error.
                if (string.IsNullOrWhiteSpace(scene.uuid) || scene.type == SceneType.Folder || SceneType.IsBranchContainer(scene.type))
                    continue;
                var leaves = false;
                var authoredDefault = false;
                // Reads the same job lists by name as AllJobLists, but for the document's scenes
                // only, so plugins are not tested for advancing.
                foreach (var name in AbstractBaseScene.lifecycle.Append("created_bind"))
                {
                    if (JobsOf(scene, name) is not { } jobs)
                        continue;
                    Walk(jobs, "", (in Job job, string _) =>
                    {
                        // Notes that the author wrote a default job with a type. A plain scene
                        // with such a job can no longer count on the click the player would add.
                        authoredDefault |= job.forString == SceneType.Default && !string.IsNullOrWhiteSpace(job.type);
                        // One job anywhere in the scene is enough, nested handlers and branches
                        // included. A default job counts only if it names an event.
                        leaves |= job.type is JobType.Scene or JobType.Bind or JobType.Sys or JobType.Pack or JobType.Plugin
                                  || job.type == JobType.Default && !string.IsNullOrWhiteSpace(job.eventName);
                    });
                }
                // Three cases are fine: something leaves the scene, a plain scene has no default
                // job of its own, or nothing follows it. HasNext comes last, so the climb through
                // the parents is made only for scenes that fail the other two.
                if (leaves || (scene.type ?? SceneType.Default) == SceneType.Default && !authoredDefault || !HasNext(scene))
                    continue;
                Add(CheckSeverity.Error, scene,
                    "the scene can never advance: no job goes to a scene or binds an element, yet the story goes on after it (add a \"scene\" job, e.g. {\"type\": \"scene\", \"for\": \"default\", \"event\": \"click\"})");
            }
        }

        /// <summary>
        /// Holds the parent and seq of every scene with a uuid, with the top level stored under an
        /// empty parent. It turns "is there a next sibling" into one lookup and is built on the
        /// first call of HasNext.
        /// </summary>
        private HashSet<(string Parent, int Seq)>? _places;
        /// <summary>
        /// Keeps answers by position in the scene list for the parents and containers a climb has
        /// passed through, so siblings do not climb the same way again.
        /// </summary>
        private Dictionary<int, bool>? _hasNext;

        /// <summary>
        /// Whether advancing from the scene finds another one, as the player looks for it: the next seq
        /// among its siblings, else the next after its parent (or after the branch container the parent
        /// is a branch of). Each scene's answer is kept, so all scenes together take linear time.
        /// </summary>
        private bool HasNext(in Scene start)
        {
            if (_places == null)
            {
                _places = new HashSet<(string, int)>();
                foreach (var s in _scenes)
                {
                    if (!string.IsNullOrWhiteSpace(s.uuid))
                        _places.Add((s.parent_uuid ?? "", s.seq));
                }
                _hasNext = new Dictionary<int, bool>();
            }
            var climbed = new List<int>();
            var answer = false;
            var scene = start;
            // Parent links may loop, and answers are stored only after the climb, so the step
            // limit is what ends a climb inside a loop. The answer then stays false.
            for (var steps = 0; steps <= _scenes.Count; steps++)
            {
                // Example: a scene with seq 3 is the last one in a folder that has seq 2 at the
                // top level. No sibling has seq 4, so the climb moves to the folder and looks for
                // a top-level seq 3.
                if (_places.Contains((scene.parent_uuid ?? "", scene.seq + 1)))
                {
                    answer = true;
                    break;
                }
                if (scene.parent_uuid is not { Length: > 0 } parent || !_firstByUuid.TryGetValue(parent, out var at))
                    break;
                // The siblings of a branch are alternatives chosen by jumps, not what comes next.
                // If the parent is a branch, the climb therefore goes on from the container and
                // looks for the seq after the container's.
                if (_scenes[at].parent_uuid is { Length: > 0 } up && _firstByUuid.TryGetValue(up, out var grand) && SceneType.IsBranchContainer(_scenes[grand].type))
                    at = grand;
                if (_hasNext!.TryGetValue(at, out var known))
                {
                    answer = known;
                    break;
                }
                climbed.Add(at);
                scene = _scenes[at];
            }
            // No climbed scene but the last had a next sibling, so what ended the climb holds for
            // all of them.
            foreach (var index in climbed)
                _hasNext![index] = answer;
            return answer;
        }

        /// <summary>
        /// Yields each job list with an owner whose path starts at that list: "mounted" for a
        /// scene's list, "jobs" for a pack, "data.jobs" for a component. CollectJumpTargets and
        /// CheckContents both use it, so a new place for jobs added here reaches both.
        /// </summary>
        private IEnumerable<(Owner Owner, List<Job> Jobs)> AllJobLists()
        {
            foreach (var (owner, scene) in AllSceneRecords())
            {
                foreach (var name in AbstractBaseScene.lifecycle.Append("created_bind"))
                {
                    if (JobsOf(scene, name) is { } jobs)
                        yield return (owner with { Path = owner.Path + name }, jobs);
                }
            }
            foreach (var pack in root.app.packs ?? new List<AppPack>())
            {
                if (pack.jobs != null)
                    yield return (new Owner("pack", pack._cid ?? "", pack.name, "jobs"), pack.jobs);
            }
            foreach (var component in root.components ?? new List<Component>())
            {
                if (component.data.jobs != null)
                    yield return (new Owner("component", component.id ?? "", component.name, "data.jobs"), component.data.jobs);
            }
        }

        /// <summary>
        /// Packs have no part in this, since only scenes, plugins and components hold elements
        /// here. The paths are empty, and CheckContents adds "elements[i]" to them.
        /// </summary>
        private IEnumerable<(Owner Owner, List<Element> Elements)> AllElementLists()
        {
            foreach (var (owner, scene) in AllSceneRecords())
            {
                if (scene.elements != null)
                    yield return (owner, scene.elements);
            }
            foreach (var component in root.components ?? new List<Component>())
            {
                if (component.elements != null)
                    yield return (new Owner("component", component.id ?? "", component.name, ""), component.elements);
            }
        }

        /// <summary>
        /// Plugins are scene records too, so they go through the same job and element checks; their
        /// findings are identified by the plugin's id instead of a uuid.
        /// </summary>
        private IEnumerable<(Owner Owner, Scene Scene)> AllSceneRecords()
        {
            foreach (var scene in _scenes)
                yield return (new Owner("scene", scene.uuid ?? "", scene.name, ""), scene);
            foreach (var plugin in root.plugins ?? new List<Scene>())
                yield return (new Owner("plugin", plugin.id ?? "", plugin.name, ""), plugin);
        }

        private static List<Job>? JobsOf(in Scene scene, string name) => scene.JobsOf(name);

        /// <summary>
        /// A delegate of its own is needed because the standard Action types cannot take an "in"
        /// parameter; for the same reason the lambdas spell out their parameter types.
        /// </summary>
        private delegate void JobVisitor(in Job job, string path);

        /// <summary>Visits every job with its path ("mounted[2].jobs[0]"), nested handlers and branch bodies included.</summary>
        private static void Walk(List<Job> jobs, string path, JobVisitor visit)
        {
            // Visits a job before the jobs inside it, then its handlers, its if branches and its
            // else part. The second job in the first branch of "mounted[2]" gets the path
            // "mounted[2].ifs[0].jobs[1]".
            for (var i = 0; i < jobs.Count; i++)
            {
                var job = jobs[i];
                var here = $"{path}[{i}]";
                visit(job, here);
                if (job.jobs != null)
                    Walk(job.jobs, here + ".jobs", visit);
                for (var b = 0; b < (job.ifs?.Count ?? 0); b++)
                {
                    if (job.ifs![b].jobs is { } branchJobs)
                        Walk(branchJobs, $"{here}.ifs[{b}].jobs", visit);
                }
                if (job.elseObj.jobs != null)
                    Walk(job.elseObj.jobs, here + ".else.jobs", visit);
            }
        }

        /// <summary>The scene, plugin, pack or component a finding belongs to, and the path to its list.</summary>
        private sealed record Owner(string Subject, string Uuid, string? Name, string Path)
        {
            /// <summary>
            /// Goes through the run's own Add so that the finding also gets the place of the job or
            /// element being checked; the Path of this record is not written to the finding.
            /// </summary>
            public void Add(Run run, CheckSeverity severity, string message) => run.Add(severity, Subject, Uuid, Name, message);
        }
    }
}
