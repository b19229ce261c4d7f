using Newtonsoft.Json.Linq;
using Platform.Data;
using Platform.Store;
using Index = Platform.Store.Index;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;

namespace Tandrel.Platform.Tests.Support;

/// <summary>
/// One test's store: a scope of its own (so the store's shared state starts clean and tests run side
/// by side), its own data folder, the development server with its service, the store's addresses
/// pointed at it, and a record of every popup notice and log line.
/// </summary>
public class StoreRig : IAsyncLifetime, ILogSink
{
    private readonly ServiceScope _scope = ServiceScope.Begin("store test");
    private readonly TempFolder _data = new();
    private readonly List<string> _lines = new();

    public ServiceHost Host { get; } = new();

    public List<(string Key, JObject Notice)> Notices { get; } = new();

    bool ILogSink.WantsDebug => true;

    void ILogSink.Write(in LogEntry entry)
    {
        lock (_lines)
            _lines.Add(entry.Level + " " + entry.Message);
    }

    public string[] Lines()
    {
        lock (_lines)
            return _lines.ToArray();
    }

    public string DataPath => _data.Path;

    public virtual async Task InitializeAsync()
    {
        await Host.InitializeAsync();
        DataFolder.Use(_data.Path);
        Log.AddSink(this);
        Main.env = Main.Dev;
        Index.Init();
        Main.config = Main.AddressesUnder(Host.Server.BaseAddress);
        Broadcast.Popup.Updated += (payload, args) => Notices.Add(((string)args["key"]!, (JObject)payload[(string)args["key"]!]!.DeepClone()));
    }

    public virtual async Task DisposeAsync()
    {
        Log.RemoveSink(this);
        await Host.DisposeAsync();
        _scope.Dispose();
        _data.Dispose();
    }

    /// <summary>The message the Message popup would show for the last notice.</summary>
    public string? LastMessage => Notices.Count == 0 ? null : (string?)Notices[^1].Notice.SelectToken("payload.errors[0].message");

    /// <summary>
    /// Starts the work on a main loop of this thread and turns frames of 1/30 s (about ten
    /// milliseconds apart) until it is done; gives its result, the frames turned and the thread its
    /// last step ran on.
    /// </summary>
    public static (T Result, int Frames, int Thread, double Milliseconds) OnMainLoop<T>(Func<Task<T>> work)
    {
        var loop = new MainLoop();
        var previous = SynchronizationContext.Current;
        loop.Install();
        try
        {
            var thread = -1;
            var task = Run();
            var frames = 0;
            for (; frames < 1000 && !task.IsCompleted; frames++)
            {
                loop.RunFrame(1 / 30.0);
                Thread.Sleep(10);
            }
            Assert.True(task.IsCompleted, "the work did not finish on the loop");
            return (task.GetAwaiter().GetResult(), frames, thread, loop.Clock.Milliseconds);

            async Task<T> Run()
            {
                var result = await work();
                thread = Environment.CurrentManagedThreadId;
                return result;
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>Registers a user with the service and keeps its token as the signed-in one.</summary>
    public async Task<string> SignedIn(string email)
    {
        var token = await Host.SignUpAsync(email);
        SettingsStore.Shared.SetString("token", token);
        return token;
    }
}
