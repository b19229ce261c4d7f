/*
 * Exercises how lists of jobs run, fail, wait and stop with their scene, and how a job record
 * becomes a job object. StoryWith puts jobs into the mounted hook of s1 and adds s2 as a scene to
 * move to; other tests hand a Job list straight to GeJobFactory.RunJobsAsync, the route for nested
 * lists. The two routes treat failure differently: a throwing job ends a mounted list, while a
 * nested list goes on. Results are read from TestJobs.Marks, in the order the jobs ran, and from
 * the player's log.
 */
using Render.Kinds;
using Render.Scenes.Jobs;
using Render.Structs.Game;
using Render.Tests.Scenes;
using Tandrel.Render.Tests.Support;
using Tandrel.Engine.Services;

namespace Render.Tests.Scenes.Jobs;

public class GeJobTests : IDisposable
{
    // The test's own scope: what it registers or sets reaches its games only.
    private readonly ServiceScope _scope = ServiceScope.Begin("test");

    public void Dispose() => _scope.Dispose();

    private static string StoryWith(string mountedJobs) => Stories.With(
        "{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'mounted': [" + mountedJobs + "] }, { 'uuid': 's2', 'type': 'stay', 'seq': 1 }");

    [Fact]
    public void A_delayed_job_runs_later_while_the_list_goes_on()
    {
        using var player = new HeadlessPlayer(StoryWith("{ 'type': 'mark', 'name': 'late', 'delay': '1500' }, { 'type': 'mark', 'name': 'now' }")).Start();
        player.Step();
        // The delay is measured from the step that ran the mounted list. The checks at 1.45 and
        // 1.55 seconds enclose the 1500 ms delay with 50 ms on either side, so the exact frame on
        // which the timer fires does not matter.
        var mountedAt = player.Seconds;
        Assert.Equal(new[] { "now" }, TestJobs.Marks);

        player.RunTo(mountedAt + 1.45);
        Assert.Equal(new[] { "now" }, TestJobs.Marks);
        player.RunTo(mountedAt + 1.55);
        Assert.Equal(new[] { "now", "late" }, TestJobs.Marks);
    }

    [Theory]
    [InlineData("'repeat': '3'", 3)]
    [InlineData("'useAsync': true", 1)]
    public void Repeated_and_async_jobs_run_from_a_timer(string setting, int runs)
    {
        using var player = new HeadlessPlayer(StoryWith("{ 'type': 'mark', 'name': 'x', " + setting + " }")).Start();
        player.Step();
        // Neither setting has a delay, yet nothing has run in the step that ran the list: both go
        // through a timer, unlike a plain job, which would have left its mark by now.
        Assert.Empty(TestJobs.Marks);

        player.Step(2);
        Assert.Equal(runs, TestJobs.Marks.Count);
    }

    [Fact]
    public void Leaving_a_scene_runs_each_pending_delayed_job_once()
    {
        // The pending job is still 2 seconds or so from its first run when the scene is left.
        // Leaving runs it at once and drops its repeats, so it leaves one mark and not three.
        using var player = new HeadlessPlayer(StoryWith("{ 'type': 'mark', 'name': 'pending', 'delay': '5000', 'repeat': '3' }, { 'type': 'mark', 'name': 'done', 'useAsync': true }")).Start();
        player.Step(3);
        Assert.Equal(new[] { "done" }, TestJobs.Marks);

        player.RequestNext("s2");
        player.Step();

        Assert.Equal(new[] { "done", "pending" }, TestJobs.Marks);
        // Six more seconds go well past the 5000 ms delay, so a timer that outlived its scene
        // would add a mark here.
        player.RunFor(6);
        Assert.Equal(new[] { "done", "pending" }, TestJobs.Marks);
    }

    [Fact]
    public void A_job_that_throws_ends_its_list_and_the_scene_never_prepares_its_change()
    {
        // The scene job comes last in the list, and it is what would make a click lead on to s2.
        // As the throw ends the list before it, the click below changes nothing and the player
        // stays on s1.
        var story = Stories.With("""
            { 'uuid': 's1', 'type': 'default', 'seq': 0,
              'mounted': [ { 'type': 'throw' }, { 'type': 'mark', 'name': 'after' }, { 'type': 'scene', 'for': 'default', 'event': 'click' } ] },
            { 'uuid': 's2', 'type': 'default', 'seq': 1 }
            """);
        using var player = new HeadlessPlayer(story).Start();
        player.Step().Click();

        Assert.Contains(player.Log.Errors, e => e.StartsWith("RunJobs failed : ", StringComparison.Ordinal) && e.Contains("job failed on purpose"));
        Assert.Empty(TestJobs.Marks);
        Assert.Equal(new[] { "s1" }, player.Scenes);
        // The failed list does not hold back mounting itself.
        Assert.True(player.Current.isMounted);
    }

    [Fact]
    public void A_delayed_job_that_throws_is_logged_and_the_other_timers_still_run()
    {
        // Both jobs are async, so they run from timers instead of in the list; that is why the
        // throw does not stop the second one, as it would in a plain mounted list.
        using var player = new HeadlessPlayer(StoryWith("{ 'type': 'throw', 'useAsync': true }, { 'type': 'mark', 'name': 'second', 'useAsync': true }")).Start();
        player.Step(3);

        Assert.Contains(player.Log.Errors, e => e.Contains("job failed on purpose"));
        Assert.Equal(new[] { "second" }, TestJobs.Marks);
    }

    [Fact]
    public void A_nested_list_goes_on_after_a_failing_job_and_skips_types_without_a_class()
    {
        using var player = new HeadlessPlayer(StoryWith("")).Start();
        player.Step();
        var jobs = new List<Job>
        {
            new() { type = "throw" },
            new() { type = "nothing-like-this" },
            new() { type = "mark", name = "still runs" },
        };

        // No job here waits, so the task is complete when the call returns and the marks can be
        // checked without another step.
        var run = GeJobFactory.RunJobsAsync(player.Current, jobs, "element", default);

        Assert.True(run.IsCompletedSuccessfully);

        Assert.Equal(new[] { "still runs" }, TestJobs.Marks);
        Assert.Single(player.Log.Errors, e => e.Contains("job failed on purpose"));
        // A nested list passes over an unknown type without an error, whereas the mounted list in
        // Running_a_single_job_of_an_unknown_type_logs_it reports one.
        Assert.DoesNotContain(player.Log.Errors, e => e.Contains("nothing-like-this"));
    }

    [Fact]
    public void The_scene_jobs_of_a_nested_list_are_handled_after_its_other_jobs()
    {
        using var player = new HeadlessPlayer(StoryWith("")).Start();
        player.Step();
        var jobs = new List<Job>
        {
            new() { type = "scene", forString = "to", to = "s2", eventName = "auto" },
            new() { type = "mark", name = "first" },
        };

        // The scene job stands first in the list but is put off until the others are done: the
        // mark is there as soon as the call returns, and the auto event takes the player to s2 in
        // the next steps.
        GeJobFactory.RunJobsAsync(player.Current, jobs, "element", default);
        Assert.Equal(new[] { "first" }, TestJobs.Marks);
        player.Step(2);

        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
    }

    /// <summary>A job that ends its own scene, as a restart of the game does.</summary>
    private sealed class RecycleJob : GeJob
    {
        public override void Execute(global::Render.Scenes.GeScene scene) => scene.RecycleOrClear();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void No_job_of_a_list_runs_after_a_job_that_recycled_its_scene(bool nested)
    {
        using var player = new HeadlessPlayer(StoryWith(""));
        player.App.Kinds.Jobs.Register("recycle", () => new RecycleJob());
        player.Start().Step();
        var jobs = new List<Job> { new() { type = "recycle" }, new() { type = "mark", name = "too late" } };

        // True takes the nested route through the factory, false the scene's own list. Both must
        // end as cancelled, not as failed or completed, once the scene is gone.
        var run = nested ? GeJobFactory.RunJobsAsync(player.Current, jobs, "element", default) : player.Current.RunJobsAsync(jobs);

        Assert.True(run.IsCanceled);
        Assert.True(player.Current.isDestroyed);
        Assert.Empty(TestJobs.Marks);
    }

    [Fact]
    public void A_nested_list_whose_scene_is_recycled_stops_without_a_failure()
    {
        using var player = new HeadlessPlayer(StoryWith("")).Start();
        player.Step();
        var first = player.Current;
        // The wait keeps the list open for 100 ms so that the scene changes halfway through it. If
        // the list went on, the mark would appear and the scene job would lead back to s1, adding
        // a third entry to Scenes.
        var jobs = new List<Job>
        {
            new() { type = "wait", to = "100" },
            new() { type = "mark", name = "too late" },
            new() { type = "scene", forString = "to", to = "s1", eventName = "auto" },
        };
        var run = GeJobFactory.RunJobsAsync(first, jobs, "element", default);

        player.RequestNext("s2", force: true);
        // 0.3 seconds outlasts the 100 ms wait, so the list has had its chance to go on.
        player.RunFor(0.3);

        Assert.True(run.IsCanceled);
        Assert.Empty(TestJobs.Marks);
        Assert.Equal(new[] { "s1", "s2" }, player.Scenes);
        Assert.Empty(player.Log.Errors);
    }

    [Fact]
    public void Running_a_single_job_of_an_unknown_type_logs_it()
    {
        using var player = new HeadlessPlayer(StoryWith("{ 'type': 'nothing-like-this' }, { 'type': 'scene', 'for': 'stay' }")).Start();
        player.Step();

        // The unknown type is reported as an error, while the scene job that could not be created
        // leaves just a debug line.
        Assert.Contains("Cannot create new job named nothing-like-this", player.Log.Errors);
        Assert.Contains("Cannot create new SceneJob", player.Log.Debugs);
    }

    /// <summary>
    /// The first letter is raised and the rest kept, so bind becomes BindJob.GeBindJob, and Db,
    /// already capitalised, stays as it is.
    /// </summary>
    [Theory]
    [InlineData("bind", "Render.Scenes.Jobs.BindJob.GeBindJob")]
    [InlineData("sceneTransition", "Render.Scenes.Jobs.SceneTransitionJob.GeSceneTransitionJob")]
    [InlineData("Db", "Render.Scenes.Jobs.DbJob.GeDbJob")]
    public void Only_the_first_letter_of_a_type_is_case_insensitive(string type, string name) =>
        Assert.Equal(name, GeJobFactory.GetJobName(type));

    /// <summary>
    /// A missing value counts as active. Otherwise the text must be the word true, with case and
    /// surrounding blanks ignored, so '0' and 'no' are both inactive.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("True", true)]
    [InlineData(" true ", true)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    [InlineData("no", false)]
    public void IsActive_reads_the_word_true(string? isActive, bool active)
    {
        var kinds = new GameKinds();
        TestJobs.Register(kinds);

        var job = GeJobFactory.NewJob(kinds.Jobs, new Job { type = "mark", isActive = isActive });

        Assert.NotNull(job);
        Assert.Equal(active, job!.IsActive);
    }

    [Fact]
    public void A_job_sees_its_pack_props_over_the_scene_props()
    {
        using var player = new HeadlessPlayer(Stories.With("{ 'uuid': 's1', 'type': 'stay', 'seq': 0, 'props': { 'a': { 'default': 'scene' }, 'b': { 'default': 'scene' } } }")).Start();
        player.Step();
        // Both the pack and the scene hold b, and the pack's value wins; a exists in the scene
        // alone and must come through the merge.
        var pack = new AppPack { __props = new() { ["b"] = "pack" } };
        var job = (GeJob)GeJobFactory.NewJob(player.App.Kinds.Jobs, new Job { type = "mark", __pack = pack })!;

        var merged = job.GetMergedProps(player.Current);

        Assert.Equal("scene", (string?)merged["a"]);
        Assert.Equal("pack", (string?)merged["b"]);
    }
}
