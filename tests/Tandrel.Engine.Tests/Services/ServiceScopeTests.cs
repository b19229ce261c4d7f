/*
 * Exercises ServiceScope, the ambient holder of per-run state, and three users of such ambient
 * state: the log sinks, the data folder and the tween manager. Begin and BeginGame make a new
 * scope current, and disposing it brings back the one that was current before. The tests therefore
 * nest scopes and compare ServiceScope.Current, or what the services answer, before, inside and
 * after.
 */
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;
using Tandrel.Engine.Tweens;
using Tandrel.Testing;

namespace Tandrel.Engine.Tests.Services;

public class ServiceScopeTests
{
    /// <summary>
    /// Adds its name to a shared list when disposed, so the list shows the order in which a scope
    /// let go of its state.
    /// </summary>
    private sealed class Disposal : IDisposable
    {
        private readonly List<string> _order;
        private readonly string _name;

        public Disposal(List<string> order, string name)
        {
            _order = order;
            _name = name;
        }

        public void Dispose() => _order.Add(_name);
    }

    /// <summary>
    /// A scope keeps one instance per type, so a second entry needs a type of its own; another
    /// Disposal would just return the first one.
    /// </summary>
    private sealed class Second : IDisposable
    {
        public Second(List<string> order) => Inner = new Disposal(order, "second");

        public Disposal Inner { get; }

        public void Dispose() => Inner.Dispose();
    }

    private sealed class Recorder : ILogSink
    {
        public List<string> Messages { get; } = new();

        public bool WantsDebug => true;

        public void Write(in LogEntry entry) => Messages.Add(entry.Message);
    }

    [Fact]
    public void A_scope_makes_each_state_once_disposes_it_last_made_first_is_left_when_it_ends_and_makes_nothing_after()
    {
        var order = new List<string>();
        var outer = ServiceScope.Current;
        var scope = ServiceScope.Begin("test");

        Assert.Same(scope, ServiceScope.Current);
        var first = scope.Get(() => new Disposal(order, "first"));
        // The type is the key, not the factory: the second call gets the stored object, and
        // "again" never shows up in the order list.
        Assert.Same(first, scope.Get(() => new Disposal(order, "again")));
        scope.Get(() => new Second(order));
        // State made in the inner scope must not leak into the process-wide one.
        Assert.Null(ServiceScope.Process.Find<Second>());
        scope.Dispose();

        Assert.Equal(new[] { "second", "first" }, order);
        Assert.Same(outer, ServiceScope.Current);
        Assert.True(scope.IsDisposed);
        Assert.Null(scope.Find<Disposal>());
        Assert.Throws<ObjectDisposedException>(() => scope.Get(() => new Disposal(order, "late")));
        Assert.Equal(new[] { "second", "first" }, order);
        // The process scope is the last fallback, so disposing it is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => ServiceScope.Process.Dispose());
    }

    [Fact]
    public async Task A_scope_follows_awaits_and_tasks_started_from_it_and_entering_another_is_undone()
    {
        using var scope = ServiceScope.Begin("test");
        Assert.Same(scope, await Task.Run(() => ServiceScope.Current));
        await Task.Yield();
        Assert.Same(scope, ServiceScope.Current);
        Task<ServiceScope> outside;
        // Task.Run normally carries the execution context, and the current scope with it. With the
        // flow suppressed the task starts without one and sees the process scope. Suppression has
        // to be undone on the thread that began it, so the await comes after the block.
        using (ExecutionContext.SuppressFlow())
            outside = Task.Run(() => ServiceScope.Current);
        Assert.Same(ServiceScope.Process, await outside);

        using var other = ServiceScope.Begin("other");
        // Enter makes an older scope current for a while; leaving it returns to "other", which was
        // current at that moment, and not to a parent of the entered scope.
        using (scope.Enter())
            Assert.Same(scope, ServiceScope.Current);
        Assert.Same(other, ServiceScope.Current);
    }

    [Fact]
    public void A_game_begun_inside_another_is_placed_beside_it_and_hears_none_of_its_log()
    {
        using var host = ServiceScope.Begin("host");
        var hostLog = new Recorder();
        Log.AddSink(hostLog);
        var first = ServiceScope.BeginGame();
        var firstLog = new Recorder();
        Log.AddSink(firstLog);

        // The second game begins while the first is current, yet its parent is the host. Its error
        // thus goes up to the host's sink and passes the first game's by.
        var second = ServiceScope.BeginGame();
        Log.Error("from the second game");
        Assert.Same(host, second.Parent);
        second.Dispose();
        // What becomes current again is the scope that was current at the start, here the first
        // game, although it is not the parent.
        Assert.Same(first, ServiceScope.Current);
        Log.Error("from the first game");
        first.Dispose();

        Assert.Equal(new[] { "from the first game" }, firstLog.Messages);
        Assert.Equal(new[] { "from the second game", "from the first game" }, hostLog.Messages);
        Assert.Same(host, ServiceScope.Current);
    }

    [Fact]
    public void The_data_folder_chosen_in_a_scope_holds_for_the_scopes_begun_in_it_and_ends_with_it()
    {
        using var folder = new TempFolder();
        using var outer = ServiceScope.Begin("outer");
        var before = DataFolder.Path;
        DataFolder.Use(folder.Path);

        using (var inner = ServiceScope.Begin("inner"))
            Assert.Equal(folder.Path, DataFolder.Path);
        Assert.Equal(folder.Path, DataFolder.Path);
        // Ended early so that the path can be checked afterwards. The using declaration disposes
        // the scope again at the end of the method, so a second Dispose has to be harmless.
        outer.Dispose();

        Assert.Equal(before, DataFolder.Path);
        Assert.NotEqual(folder.Path, DataFolder.Path);
    }

    [Fact]
    public void The_tween_manager_of_a_thread_without_one_is_its_loops_own_and_never_made_up()
    {
        Exception? withoutAny = null;
        TweenManager? attached = null;
        TweenManager? found = null;
        // A fresh thread has no tween manager of its own. The manager is made and attached on yet
        // another thread, so the loop's thread can find it just through its MainLoop. An exception
        // escaping a raw thread would end the process, hence Record.Exception, and the asserts
        // wait until both threads are joined.
        var loopThread = new Thread(() =>
        {
            withoutAny = Record.Exception(() => TweenManager.Current);
            var loop = new MainLoop();
            var other = new Thread(() =>
            {
                attached = new TweenManager();
                attached.Attach(loop);
            });
            other.Start();
            other.Join();
            found = TweenManager.Current;
        });
        loopThread.Start();
        loopThread.Join();

        Assert.IsType<InvalidOperationException>(withoutAny);
        Assert.NotNull(attached);
        Assert.Same(attached, found);
    }
}
