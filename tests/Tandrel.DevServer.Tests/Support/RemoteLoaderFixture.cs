using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Storage;
using Loader = Render.Request.Request;

namespace Tandrel.DevServer.Tests.Support;

/// <summary>
/// The player's resource loader pointed at a content server on a free port, with its own data folder
/// for the download cache, a main loop to deliver on, and the error lines the loads log.
/// </summary>
public abstract class RemoteLoaderFixture : IAsyncLifetime, ILogSink
{
    protected ServedFolder Served { get; } = new();

    protected TempFolder Data { get; } = new();

    /// <summary>The log's lines while the test runs; lock it before reading, deliveries log from other threads.</summary>
    protected List<string> Errors { get; } = new();

    protected MainLoop Loop { get; private set; } = null!;

    bool ILogSink.WantsDebug => false;

    void ILogSink.Write(in LogEntry entry)
    {
        lock (Errors)
            Errors.Add(entry.Message);
    }

    /// <summary>Writes the files the tests download into the served folder.</summary>
    protected abstract void Serve(ServedFolder served);

    public async Task InitializeAsync()
    {
        await Served.InitializeAsync();
        Serve(Served);
        DataFolder.Use(Data.Path);
        Loader.Reset(Served.Server.BaseAddress);
        // Installed on the test's own thread by each load: xunit may run set-up elsewhere.
        Loop = new MainLoop();
        Log.AddSink(this);
    }

    public async Task DisposeAsync()
    {
        Log.RemoveSink(this);
        SynchronizationContext.SetSynchronizationContext(null);
        Loader.Reset(null);
        DataFolder.Use(null);
        Data.Dispose();
        await Served.DisposeAsync();
    }

    /// <summary>
    /// Turns the main loop, a frame every ten milliseconds, until the delivery came or the turns ran
    /// out; returns the frames it turned.
    /// </summary>
    protected int PumpUntil(Func<bool> delivered, int turns)
    {
        var frames = 0;
        for (; frames < turns && !delivered(); frames++)
        {
            Loop.RunFrame(1 / 30.0);
            Thread.Sleep(10);
        }
        return frames;
    }

    /// <summary>The cache is written after the delivery: waits up to about five seconds for the file.</summary>
    protected static void WaitForFile(string path)
    {
        for (var i = 0; i < 500 && !File.Exists(path); i++)
            Thread.Sleep(10);
    }
}
