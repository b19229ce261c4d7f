/*
 * Exercises GameChecker on whole documents: a fixture full of problems, a clean one, short inline
 * JSON and generated chains of folders. The problem fixture is checked once and its findings are
 * shared by several tests, which only read them. Chain builds parent links of any length, to test
 * both the cost of a check and the wording for loops. The last tests read through DocumentReader,
 * whose checker collects notes on comments and trailing commas that GameChecker then turns into
 * findings.
 */
using Render.Models;
using Render.Models.Checking;
using Render.Structs.Reading;
using Tandrel.Render.Tests.Support;

namespace Tandrel.Render.Tests.Models.Checking;

public class GameCheckerTests
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each case; this way the fixture
    /// is read and checked once.
    /// </summary>
    private static readonly IReadOnlyList<CheckFinding> Findings = Check("problems.json");

    /// <summary>
    /// Only the typed root is passed on, without reader notes, so these findings concern the game's
    /// content and not its JSON style.
    /// </summary>
    private static IReadOnlyList<CheckFinding> Check(string fixture)
    {
        using var source = GameSource.Open(Documents.Fixture(fixture));
        return GameChecker.Check(source.ReadRoot());
    }

    /// <summary>
    /// Rows give a fragment of the message, and severity is compared without regard to case. Two
    /// scenes lie behind the same gap in seq: s3 is an error since nothing reaches it, while
    /// "jumped" is only a warning because a jump does. The uuid need not be a scene's: "p2" belongs
    /// to a plugin, and "no-such-scene" is the missing target itself.
    /// </summary>
    [Theory]
    [InlineData("error", "s1", "the uuid is also used by scenes[1] \"Branching\"")]
    [InlineData("error", "orphan", "parent_uuid \"ghost\" names no scene")]
    [InlineData("error", "loop-a", "its parent links loop (loop-a -> loop-b -> loop-a)")]
    [InlineData("error", "s3", "seq 4 comes after a gap (the seq numbers in the top level stop at 2): advancing never reaches this scene")]
    [InlineData("warning", "jumped", "seq 5 comes after a gap (the seq numbers in the top level stop at 2): only a jump reaches this scene")]
    [InlineData("error", "s0", "job mounted[0] (scene) goes to \"nowhere\", which names no scene")]
    [InlineData("error", "s1", "job mounted[0] (scene) branch ifs[0] goes to \"lost-branch\", which names no scene")]
    [InlineData("error", "s0", "job mounted[2].jobs[0] (plugin) opens the plugin \"missing-plugin\", which the game lacks (its plugins are \"settings\")")]
    [InlineData("warning", "odd", "job mounted[0] (plugin) opens the plugin \"advertisement\", which only the store's configuration provides")]
    [InlineData("error", "s0", "job mounted[3] (pack) runs the pack \"pack-gone\"")]
    [InlineData("error", "s0", "job mounted[4] (sys) has the unknown command \"sav\"")]
    [InlineData("error", "s0", "job mounted[5] has the unknown type \"teleport\"")]
    [InlineData("error", "s0", "element elements[0] (t1) has the unknown type \"Text\" (types are case-sensitive: did you mean \"text\"?)")]
    [InlineData("warning", "s0", "element elements[1] (l1) has the reserved type \"live2d\"")]
    [InlineData("error", "s0", "element elements[2] (c1) places the component \"nope\"")]
    [InlineData("warning", "odd", "unknown scene type \"Folder\" (types are case-sensitive: did you mean \"folder\"?)")]
    [InlineData("error", "no-such-scene", "gallery picture 2 replays a scene that is not among the scenes")]
    [InlineData("warning", "p2", "another plugin also has the id \"settings\"")]
    public void Each_kind_of_problem_is_reported_with_its_scene(string severity, string uuid, string message) =>
        Assert.Contains(Findings, f =>
            f.Severity.ToString().Equals(severity, StringComparison.OrdinalIgnoreCase) && f.Uuid == uuid && f.Message.Contains(message, StringComparison.Ordinal));

    /// <summary>
    /// A target holding a ${...} template cannot be resolved before the game runs, so it must not
    /// be reported as naming no scene.
    /// </summary>
    [Fact]
    public void Templates_and_existing_targets_are_not_reported()
    {
        Assert.DoesNotContain(Findings, f => f.Message.Contains("${db.next.1}", StringComparison.Ordinal));
        Assert.DoesNotContain(Findings, f => f.Message.Contains("\"jumped\", which names no scene", StringComparison.Ordinal));
        Assert.DoesNotContain(Findings, f => f.Subject == "pack");
    }

    [Fact]
    public void A_finding_reads_as_one_line_with_severity_scene_uuid_and_name()
    {
        // Single demands that the orphan scene has exactly one finding, so a second fault added to
        // it in the fixture breaks this test.
        var line = Findings.Single(f => f.Uuid == "orphan").ToString();

        Assert.Equal("error: scene orphan \"Orphan\": parent_uuid \"ghost\" names no scene: the scene hangs outside the tree and is never reached by advancing", line);
    }

    [Fact]
    public void A_sound_game_has_no_findings() => Assert.Empty(Check("clean.json"));

    [Fact]
    public void A_game_whose_top_level_lacks_seq_0_ends_at_once()
    {
        // The only scene has seq 1, so play has no scene to start from; the finding belongs to the
        // game, not to a scene.
        var findings = GameChecker.Check(Documents.Read("{'scenes': [{'uuid': 'a', 'seq': 1}]}"));

        Assert.Contains(findings, f => f.Subject == "game" && f.Message.Contains("no top-level scene has seq 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each scene's parent is the one before it, and s0 has none unless loop is set, when the last
    /// scene becomes its parent. Three looped scenes therefore read upwards as s0 -&gt; s2 -&gt; s1
    /// -&gt; s0, and a single one is its own parent.
    /// </summary>
    private static global::Render.Structs.Game.Root Chain(int count, bool loop) => new()
    {
        scenes = Enumerable.Range(0, count).Select(i => new global::Render.Structs.Game.Scene
        {
            uuid = "s" + i,
            type = "folder",
            parent_uuid = i > 0 ? "s" + (i - 1) : loop ? "s" + (count - 1) : null,
        }).ToList(),
    };

    /// <summary>
    /// Walking from every scene up to the root would take about five billion steps for 100,000
    /// scenes, so a check that does not remember visited scenes would stall here.
    /// </summary>
    [Fact]
    public void A_deep_folder_chain_is_checked_in_linear_time()
    {
        var findings = GameChecker.Check(Chain(100_000, loop: false));

        Assert.DoesNotContain(findings, f => f.Message.Contains("lies inside itself", StringComparison.Ordinal));
    }

    /// <summary>
    /// The start is listed again at the end, so ten scenes make 11 names, shown in full. From 12
    /// names on, the first five and last five stay and the rest are counted: 11 scenes leave out
    /// 12-10 = 2, and 100,000 leave out 100,001-10 = 99,991. The closing remark counts the loop's
    /// scenes other than the one named.
    /// </summary>
    [Theory]
    [InlineData(1, "s0 -> s0)")]
    [InlineData(2, "(s0 -> s1 -> s0); the other scene of the loop shares this fault")]
    [InlineData(3, "(s0 -> s2 -> s1 -> s0); the 2 other scenes of the loop share this fault")]
    [InlineData(10, "(s0 -> s9 -> s8 -> s7 -> s6 -> s5 -> s4 -> s3 -> s2 -> s1 -> s0);")]
    [InlineData(11, "(s0 -> s10 -> s9 -> s8 -> s7 -> ... 2 more ... -> s4 -> s3 -> s2 -> s1 -> s0);")]
    [InlineData(100_000, "(s0 -> s99999 -> s99998 -> s99997 -> s99996 -> ... 99991 more ... -> s4 -> s3 -> s2 -> s1 -> s0); the 99999 other")]
    public void A_parent_loop_is_reported_once_however_long(int count, string listed)
    {
        var loops = GameChecker.Check(Chain(count, loop: true)).Where(f => f.Message.Contains("lies inside itself", StringComparison.Ordinal)).ToList();

        var only = Assert.Single(loops);
        Assert.Equal("s0", only.Uuid);
        Assert.Contains(listed, only.Message);
        Assert.Contains(listed, only.Message);
        // Keeps the message short whatever the size of the loop.
        Assert.True(only.Message.Length < 400);
    }

    [Fact]
    public void Scenes_hanging_below_a_loop_do_not_repeat_it()
    {
        // The document opens with x, which only hangs below the loop of a and b. The one finding
        // must name a loop member, not the scene from which the loop was first met.
        var root = Documents.Read("{'scenes': [{'uuid': 'x', 'parent_uuid': 'a'}, {'uuid': 'a', 'parent_uuid': 'b'}, {'uuid': 'b', 'parent_uuid': 'a'}]}");

        var loop = Assert.Single(GameChecker.Check(root), f => f.Message.Contains("lies inside itself", StringComparison.Ordinal));
        Assert.Equal("a", loop.Uuid);
    }

    [Fact]
    public void A_loop_entered_from_below_is_named_from_its_first_scene_in_the_document()
    {
        // Going up from x meets b first, yet the report starts at a, because a stands before b in
        // the document.
        var root = Documents.Read("{'scenes': [{'uuid': 'x', 'parent_uuid': 'b'}, {'uuid': 'a', 'parent_uuid': 'b'}, {'uuid': 'b', 'parent_uuid': 'a'}]}");

        var loop = Assert.Single(GameChecker.Check(root), f => f.Message.Contains("lies inside itself", StringComparison.Ordinal));
        Assert.Equal("a", loop.Uuid);
        Assert.Contains("(a -> b -> a)", loop.Message);
    }

    [Fact]
    public void Many_leniencies_are_counted_after_the_kept_ones_and_the_other_findings_follow()
    {
        // 105 comments exceed the 100 notes that are kept by five.
        var json = "{'scenes': [" + string.Concat(Enumerable.Repeat("/**/", 105)) + "]}";
        var root = DocumentReader.Read<global::Render.Structs.Game.Root>(new StringReader(json.Replace('\'', '"')), "game.json", out var checker);

        // Notes holds the kept notes and NoteCount the full number, from which the checker works
        // out how many more to mention.
        var findings = GameChecker.Check(root, checker.Notes, checker.NoteCount);

        Assert.Equal(100, findings.Count(f => f.Message.EndsWith("a comment, which JSON does not allow: the player reads past it, other JSON tools may refuse the document", StringComparison.Ordinal)));
        // Indexes 0 to 99 are the kept notes, so the summary is at 100 and the ordinary findings
        // start at 101.
        Assert.Equal("5 more comments and trailing commas", findings[100].Message);
        Assert.Contains(findings.Skip(101), f => f.Message.Contains("the document has no scenes", StringComparison.Ordinal));
    }

    [Fact]
    public void Comments_and_trailing_commas_are_warnings_with_their_place()
    {
        // The commas stand at positions 36 and 38 and the comment at 40, counted from 1. The
        // second comma is reported last because only the closing brace, after the comment, shows
        // that it is trailing.
        const string json = "{\"scenes\": [{\"uuid\": \"a\", \"seq\": 0},], // the one scene\n}";
        var root = DocumentReader.Read<global::Render.Structs.Game.Root>(new StringReader(json), "game.json", out var checker);

        var findings = GameChecker.Check(root, checker.Notes, checker.NoteCount);

        Assert.Equal(
            ["line 1, position 36: a trailing comma", "line 1, position 40: a comment", "line 1, position 38: a trailing comma"],
            findings.Select(f => f.Message[..f.Message.IndexOf(',', f.Message.IndexOf(',') + 1)]));
        Assert.All(findings, f => Assert.Equal(CheckSeverity.Warning, f.Severity));
    }
}
