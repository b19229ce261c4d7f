/*
 * Builds a StoryMap from small story documents and checks its edges, its reachable scenes and its
 * tree of nodes. Scene and extra JSON go through Stories.With and Documents.Read into
 * StoryMap.Build, and Edges turns the result into short texts to compare. Scene nodes are looked
 * up as "s:" plus the uuid, plugins appear as "p:" plus their id, and "end" closes the story. A
 * last test checks how StoryMapDot.Quote escapes document text.
 */
using Render.Models.Mapping;
using Render.Tests.Scenes;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Models.Mapping;

public class StoryMapTests
{
    private static StoryMap Build(string scenes, string extra = "") => StoryMap.Build(Documents.Read(Stories.With(scenes, extra)));

    /// <summary>
    /// Gives one text per edge, such as "s:y1 -&gt; s:after Next", with the label added only when
    /// there is one. The map's own edge order is kept, so the comparisons check order too.
    /// </summary>
    private static List<string> Edges(StoryMap map) =>
        map.Edges.Select(e => $"{e.From} -> {e.To} {e.Kind}" + (e.Label.Length > 0 ? " " + e.Label : "")).ToList();

    /// <summary>
    /// A row holds the scenes, further document members and the expected edges in order. In the
    /// first, a jump to the folder "y" lands on its child "y1". In the second, pack "p1" lists
    /// itself among its jobs and still gives a single edge to "c". In the third, the branch to
    /// "stay" gives no edge, and the final default scene leads to "end".
    /// </summary>
    public static TheoryData<string, string, string[]> Ways => new()
    {
        {
            // The last scene of a branch goes on after the whole container, not into the next branch.
            "{ 'uuid': 'ask', 'type': 'options', 'seq': 0, 'created_bind': [{ 'element': 'yes', 'event': 'click', 'jobs': [{ 'type': 'scene', 'for': 'to', 'to': 'y' }] }] },"
            + "{ 'uuid': 'y', 'type': 'folder', 'seq': 0, 'parent_uuid': 'ask' }, { 'uuid': 'y1', 'type': 'default', 'seq': 0, 'parent_uuid': 'y' },"
            + "{ 'uuid': 'n', 'type': 'folder', 'seq': 1, 'parent_uuid': 'ask' }, { 'uuid': 'n1', 'type': 'default', 'seq': 0, 'parent_uuid': 'n' },"
            + "{ 'uuid': 'after', 'type': 'stay', 'seq': 1 }",
            "",
            new[] { "s:ask -> s:y1 Jump click yes", "s:y1 -> s:after Next", "s:n1 -> s:after Next" }
        },
        {
            // Jobs inside an if job's branches carry its conditions; scene jobs whose "for" is not the scene's type do nothing.
            "{ 'uuid': 'a', 'type': 'stay', 'seq': 0, 'mounted': [{ 'type': 'scene', 'for': 'to', 'to': 'b' },"
            + " { 'type': 'if', 'ifs': [{ 'conds': [{ 'a': { 'from': '=${db.base.flag.1}' }, 'op': '=', 'b': { 'from': '1' } }], 'jobs': [{ 'type': 'scene', 'for': 'to', 'to': 'b' }] }],"
            + " 'else': { 'jobs': [{ 'type': 'pack', 'key': 'p1' }] } }] },"
            + "{ 'uuid': 'b', 'type': 'stay', 'seq': 1 }, { 'uuid': 'c', 'type': 'stay', 'seq': 2 }",
            "'app': { 'uuid': 'g', 'packs': [{ '_cid': 'p1', 'jobs': [{ 'type': 'scene', 'for': 'to', 'to': 'c' }, { 'type': 'pack', 'key': 'p1' }] }] }",
            new[] { "s:a -> s:b Jump =${db.base.flag.1} = 1", "s:a -> s:c Jump else" }
        },
        {
            // A user_if job: one edge per branch, an empty condition list always holds, the else last.
            "{ 'uuid': 'a', 'type': 'user_if', 'seq': 0, 'mounted': [{ 'type': 'scene', 'for': 'user_if', 'event': 'click', 'ifs': ["
            + "{ 'to': 'b', 'conds': [{ 'a': { 'from': '$${name}' }, 'op': '=', 'b': { 'from': 'Ann' } }, { 'a': { 'from': '=2' }, 'op': '>', 'b': { 'from': '1' } }] },"
            + "{ 'to': 'stay', 'conds': [] }, { 'to': 'c', 'conds': [] }], 'else': { 'to': 'a' } }] },"
            + "{ 'uuid': 'b', 'type': 'stay', 'seq': 1 }, { 'uuid': 'c', 'type': 'default', 'seq': 2 }",
            "",
            new[] { "s:a -> s:b Branch $${name} = Ann and =2 > 1", "s:a -> s:c Branch always", "s:a -> s:a Branch else", "s:c -> end Next" }
        },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_ways_on_are_those_the_player_would_take(string scenes, string extra, string[] edges)
    {
        var map = Build(scenes, extra);

        Assert.Equal(edges, Edges(map));
    }

    [Fact]
    public void Parent_links_that_loop_are_drawn_once_and_reach_nothing()
    {
        // "x" and "y" name each other as parent, so neither hangs below a top-level scene, and
        // "in" inside "x" cannot be reached from the start.
        var map = Build("{ 'uuid': 'a', 'type': 'default', 'seq': 0 },"
            + "{ 'uuid': 'x', 'type': 'folder', 'seq': 0, 'parent_uuid': 'y' }, { 'uuid': 'y', 'type': 'folder', 'seq': 0, 'parent_uuid': 'x' },"
            + "{ 'uuid': 'in', 'type': 'default', 'seq': 0, 'parent_uuid': 'x' }");

        Assert.True(map.Find("s:a")!.Reachable);
        Assert.False(map.Find("s:in")!.Reachable);
        var all = new List<string>();
        // The recursion ends only if the map has cut the loop. Comparing the full sorted list also
        // catches a node that is drawn twice or lost.
        void Walk(StoryNode node)
        {
            all.Add(node.Key);
            node.Children.ForEach(Walk);
        }
        map.TopLevel.ForEach(Walk);
        Assert.Equal(new[] { "a", "in", "x", "y" }, all.Order());
    }

    [Fact]
    public void Plugins_and_gallery_scenes_are_where_the_story_can_also_begin()
    {
        // "a" begins the story, the plugin's button jumps to "b", and the gallery lists "c".
        // Nothing leads to "d", so it alone is unreachable. The plugin's mounted scene job has no
        // target and adds no edge.
        var map = Build("{ 'uuid': 'a', 'type': 'stay', 'seq': 0 }, { 'uuid': 'b', 'type': 'stay', 'seq': 1 }, { 'uuid': 'c', 'type': 'stay', 'seq': 2 }, { 'uuid': 'd', 'type': 'stay', 'seq': 3 }",
            "'plugins': [{ 'id': 'menu', 'type': 'stay', 'mounted': [{ 'type': 'scene', 'for': 'stay' }], 'created_bind': [{ 'element': 'go', 'jobs': [{ 'type': 'scene', 'for': 'to', 'to': 'b' }] }] }],"
            + " 'cg': [{ 'uuid': 'c' }]");

        Assert.Equal(new[] { true, true, true, false }, new[] { "a", "b", "c", "d" }.Select(u => map.Find("s:" + u)!.Reachable));
        Assert.Equal(new[] { "p:menu -> s:b Jump go" }, Edges(map));
    }

    /// <summary>
    /// Quotes and backslashes gain a backslash, so "\N" stays plain text. A line feed becomes the
    /// two characters "\n", while the carriage return and the bell character are dropped. In the
    /// last row the escaped quotes keep the text from ending its own string and adding an edge.
    /// </summary>
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("a\\N b", "\"a\\\\N b\"")]
    [InlineData("two\nlines\r\u0007", "\"two\\nlines\"")]
    [InlineData("\"]; evil -> x; \"", "\"\\\"]; evil -> x; \\\"\"")]
    public void Texts_from_the_document_stay_inside_their_quotes(string text, string quoted)
    {
        Assert.Equal(quoted, StoryMapDot.Quote(text));
    }
}
