/*
 * Checks that log entries carry the place they came from: the scene, the hook, and the job by its
 * _cid or else its position. Small stories with broken jobs or formulas are played headless, and
 * the entries collected in player.Log are compared with an expected LogLocation. The cases cover
 * jobs that fail at once, after a delay, inside nested lists, in click handlers and in the
 * following scene. The condition tests also pin down the warning text and the branch taken when a
 * formula fails.
 */
using Render.Tests.Scenes;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;
using Tandrel.Render.Tests.Support;

namespace Render.Tests.Scenes;

public class LocatedLogTests : IDisposable
{
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// The second scene exists only so that s1 can be left, which is what makes its before_destroy
    /// hook run.
    /// </summary>
    private static HeadlessPlayer Play(string hooks) =>
        new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, " + hooks + " }, { 'uuid': 's2', 'type': 'stay', 'seq': 1 }")).Start();

    /// <summary>
    /// A row expects either a job id or a position, with the other null: a _cid replaces the index.
    /// Positions count from 0 in the authored list, so a throw after one mark is at 1.
    /// </summary>
    public static TheoryData<string, string, string, string?, int?> Failures => new()
    {
        // hooks of s1, the start of the message, then the hook and the job (its _cid, else its position)
        { "'mounted': [{ 'type': 'mark' }, { 'type': 'throw' }]", "RunJobs failed : ", "mounted", null, 1 },
        { "'mounted': [{ 'type': 'dbb', '_cid': 'lamp' }]", "Cannot create new job named dbb", "mounted", "lamp", null },
        // Transitions run apart from the rest of before_mount; the position is still the one in the document.
        { "'before_mount': [{ 'type': 'sceneTransition' }, { 'type': 'mark' }, { 'type': 'dbb' }]", "Cannot create new job named dbb", "before_mount", null, 2 },
        { "'created': [{ 'type': 'throw', 'delay': '100' }]", "System.InvalidOperationException: job failed on purpose", "created", null, 0 },
        // A nested job without a _cid is logged at the job that runs its list; with one, by it.
        { "'mounted': [{ 'type': 'mark' }, { 'type': 'if', 'ifs': [{ 'conds': [], 'jobs': [{ 'type': 'throw' }] }] }]", "Job throw failed : ", "mounted", null, 1 },
        { "'mounted': [{ 'type': 'if', 'ifs': [{ 'conds': [], 'jobs': [{ 'type': 'throw', '_cid': 'inner' }] }] }]", "Job throw failed : ", "mounted", "inner", null },
        { "'before_destroy': [{ 'type': 'throw' }]", "RunJobs failed : ", "before_destroy", null, 0 },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_error_names_the_scene_hook_and_job_it_came_from(string hooks, string message, string hook, string? jobId, int? jobIndex)
    {
        using var player = Play(hooks);
        // Half a second lets the job delayed by 100 ms fail while s1 is still current; the request
        // for s2 then triggers before_destroy. One sequence therefore serves all the rows.
        player.RunFor(0.5);
        player.RequestNext("s2");
        player.Step(2);

        // Matching by the start of the message leaves out the exception text that may follow, and
        // Single also fails if the same error is logged twice.
        var error = Assert.Single(player.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith(message, StringComparison.Ordinal));
        Assert.Equal(new LogLocation("s1", hook, jobId, jobIndex), error.Where);
    }

    /// <summary>
    /// The throw sits at position 0 of the handler's own list, but the expected place is the bind
    /// job: on-b when it has a _cid, otherwise 1, its position after the mark.
    /// </summary>
    [Theory]
    [InlineData("", null, 1)]
    [InlineData("'_cid': 'on-b', ", "on-b", null)]
    public void A_failure_in_a_bound_handler_names_the_bind_job_that_set_it_up(string cid, string? jobId, int? jobIndex)
    {
        // The probe is a 300 x 100 box at (10, 20); the handler runs when it is clicked, long after created_bind.
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'elements': [{ '_cid': 'b', 'type': 'probe', 'style': { 'left': '10', 'top': '20', 'width': '300', 'height': '100' } }],"
            + " 'created_bind': [{ 'type': 'mark' }, { " + cid + "'type': 'bind', 'element': 'b', 'event': 'click', 'jobs': [{ 'type': 'throw' }] }] }")).Start().Step(2);

        // The point (100, 60) lies inside the probe, which spans 10 to 310 across and 20 to 120
        // down.
        player.Click(100, 60).Step();

        var error = Assert.Single(player.Log.Entries, e => e.Message.StartsWith("Job throw failed : ", StringComparison.Ordinal));
        Assert.Equal(new LogLocation("s1", "created_bind", jobId, jobIndex), error.Where);
    }

    [Fact]
    public void Lines_of_the_next_scene_name_that_scene()
    {
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'stay', 'seq': 0 }, { 'uuid': 's2', 'type': 'stay', 'seq': 1, 'created': [{ 'type': 'dbb' }] }")).Start();
        player.Step(2);
        // Only s2 has a failing job, so an entry still naming s1 would mean the location was not
        // renewed on the scene change.
        player.RequestNext("s2");
        player.Step(2);

        var error = Assert.Single(player.Log.Entries, e => e.Message == "Cannot create new job named dbb");
        Assert.Equal(new LogLocation("s2", "created", null, 0), error.Where);
    }

    /// <summary>
    /// The first condition holds because =1 gives 1. The second formula, =2+, is incomplete, so its
    /// raw text is compared with 1 and counts as greater. Both conditions then hold and the story
    /// goes to s2 instead of the else branch s3.
    /// </summary>
    [Fact]
    public void A_condition_whose_formula_fails_warns_naming_the_scene_and_the_condition()
    {
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'if', 'seq': 0, 'mounted': [{ 'type': 'scene', 'for': 'if', 'ifs': ["
            + "{ 'to': 's2', 'conds': [{ 'a': { 'from': '=1' }, 'op': '=', 'b': { 'from': '1' } }, { 'a': { 'from': '=2+' }, 'op': '>', 'b': { 'from': '1' } }] }],"
            + " 'else': { 'to': 's3' } }] },"
            + "{ 'uuid': 's2', 'type': 'stay', 'seq': 1 }, { 'uuid': 's3', 'type': 'stay', 'seq': 2 }")).Start();
        player.Step(3);

        var warning = Assert.Single(player.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(
            "Scene s1: the condition ifs[0].conds[1] (=2+ > 1) could not be evaluated: the formula of its a \"=2+\" failed, so it counted as true on the text as written",
            warning.Message);
        // No job id or index is given here, so the condition is located by scene and hook, while
        // the message itself names ifs[0].conds[1].
        Assert.Equal(new LogLocation("s1", "mounted"), warning.Where);
        // The formula's own error comes first, at the same place.
        var error = Assert.Single(player.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(warning.Where, error.Where);
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
    }

    /// <summary>
    /// The scene job is prepared in mounted but its conditions are evaluated at the click. As raw
    /// text =1 and =( differ, so the equality counts as false, and the warning must still point to
    /// mounted although that hook has finished.
    /// </summary>
    [Fact]
    public void A_branch_chosen_at_the_click_warns_at_the_hook_that_prepared_it()
    {
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'user_if', 'seq': 0, 'mounted': [{ 'type': 'mark' }, { 'type': 'scene', 'for': 'user_if', 'event': 'click', 'ifs': ["
            + "{ 'to': 's2', 'conds': [{ 'a': { 'from': '=1' }, 'op': '=', 'b': { 'from': '=(' } }] }] }] },"
            + "{ 'uuid': 's2', 'type': 'stay', 'seq': 1 }")).Start();
        player.Step(3);
        // Clearing the log after mounting ensures that the warning found below was written by the
        // click.
        player.Log.Entries.Clear();

        player.Current.OnClick(null);

        var warning = Assert.Single(player.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("Scene s1: the condition ifs[0].conds[0] (=1 = =() could not be evaluated: the formula of its b \"=(\" failed, so it counted as false on the text as written", warning.Message);
        Assert.Equal(new LogLocation("s1", "mounted"), warning.Where);
    }

    /// <summary>
    /// Guards against false alarms: =1+1 evaluates to 2 and matches the plain 2, so the branch to
    /// s2 is taken with no warning or error logged.
    /// </summary>
    [Fact]
    public void Conditions_that_evaluate_warn_of_nothing()
    {
        using var player = new HeadlessPlayer(Stories.With(
            "{ 'uuid': 's1', 'type': 'if', 'seq': 0, 'mounted': [{ 'type': 'scene', 'for': 'if', 'ifs': ["
            + "{ 'to': 's2', 'conds': [{ 'a': { 'from': '=1+1' }, 'op': '=', 'b': { 'from': '2' } }] }] }] },"
            + "{ 'uuid': 's2', 'type': 'stay', 'seq': 1 }")).Start();
        player.Step(3);

        Assert.DoesNotContain(player.Log.Entries, e => e.Level is LogLevel.Warning or LogLevel.Error);
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
    }
}
