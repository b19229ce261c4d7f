using Newtonsoft.Json.Linq;
using Platform.Data;
using Platform.Store;
using Tandrel.DevServer.Tests.Support;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Services;
using Tandrel.Engine.Storage;

namespace Platform.Tests.Support;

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
        Store.Index.Init();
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

    /// <summary>Registers a user with the service and keeps its token as the signed-in one.</summary>
    public async Task<string> SignedIn(string email)
    {
        var token = await Host.SignUpAsync(email);
        SettingsStore.Shared.SetString("token", token);
        return token;
    }
}
