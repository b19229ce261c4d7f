using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Render.Structs.Reading;

namespace Render.Structs.Game;

/// <summary>
/// One unit of authored behaviour. A job read without a type is a "bind" job.
/// </summary>
public struct Job : IDocumentRecord<Job>
{
    public string? _cid;

    /// <summary>Job type (see JobType); "bind" when the key is absent.</summary>
    public string? type;

    /// <summary>Truth value; absent means active.</summary>
    public string? isActive;

    /// <summary>Not read.</summary>
    public string? renderOnTemplatePath;

    /// <summary>Not read.</summary>
    public string? renderOnSceneType;

    /// <summary>Milliseconds, decimals allowed.</summary>
    public string? delay;

    public string? repeat;
    public List<I18nConfig>? t;
    public JobFrom from;

    /// <summary>Template: the target scene, database path, prop or plugin id, by job type.</summary>
    public string? to;

    /// <summary>Not read.</summary>
    public string? name;

    /// <summary>For "scene" jobs: the scene type the job serves.</summary>
    public string? forString;

    public List<JobIf>? ifs;
    public JobElse elseObj;

    /// <summary>For "scene" jobs "click" or "auto"; for "bind" jobs the element event.</summary>
    public string? eventName;

    /// <summary>The element addressed; in created_bind jobs a regular expression over element names.</summary>
    public string? element;

    /// <summary>Nested jobs: handlers, branch bodies.</summary>
    public List<Job>? jobs;

    public List<Effect>? effects;
    public bool useAsync;
    public string? action;

    /// <summary>
    /// Settings an "element" job merges into its element. Held outside the job because most jobs carry
    /// none and an element is large; every write puts a new holder in place, so copies of a job never
    /// see each other's changes, as with a field held inline.
    /// </summary>
    [JsonProperty]
    public Element payload
    {
        readonly get => _payload is { } held ? held.Value : default;
        set => _payload = new StrongBox<Element>(value);
    }

    private StrongBox<Element>? _payload;

    /// <summary>For "sys" jobs: the system command (see SysCommand).</summary>
    public string? command;

    /// <summary>
    /// For "sys" jobs: the command's arguments. Held outside the job as the payload is: most jobs have
    /// none; every write puts a new holder in place.
    /// </summary>
    [JsonProperty]
    public JobArgs args
    {
        readonly get => _args is { } held ? held.Value : default;
        set => _args = new StrongBox<JobArgs>(value);
    }

    private StrongBox<JobArgs>? _args;

    /// <summary>For "pack" jobs: the _cid of the pack.</summary>
    public string? key;

    public Dictionary<string, JToken>? paramsObj;
    public string? openURL;

    /// <summary>For "plugin" jobs: added to the stacking order of the plugin.</summary>
    public int __sortOrder;

    /// <summary>Run time: the pack whose jobs are running; held outside the job as <see cref="args"/> is.</summary>
    [JsonProperty]
    public AppPack __pack
    {
        readonly get => ___pack is { } held ? held.Value : default;
        set => ___pack = new StrongBox<AppPack>(value);
    }

    private StrongBox<AppPack>? ___pack;

    public const string DefaultType = JobType.Bind;

    /// <summary>A job as an empty object reads: of type "bind".</summary>
    public Job()
    {
        type = DefaultType;
    }

    public static RecordLayout<Job> Layout { get; } = new RecordLayout<Job>("Job", static () => new Job())
        .Text("_cid", static (ref r, v) => r._cid = v)
        .Text("type", static (ref r, v) => r.type = v)
        .Text("isActive", static (ref r, v) => r.isActive = v)
        .Text("renderOnTemplatePath", static (ref r, v) => r.renderOnTemplatePath = v)
        .Text("renderOnSceneType", static (ref r, v) => r.renderOnSceneType = v)
        .Text("delay", static (ref r, v) => r.delay = v)
        .Text("repeat", static (ref r, v) => r.repeat = v)
        .Records<I18nConfig>("t", static (ref r, v) => r.t = v)
        .Record<JobFrom>("from", static (ref r) => ref r.from)
        .Text("to", static (ref r, v) => r.to = v)
        .Text("name", static (ref r, v) => r.name = v)
        .Text("for", static (ref r, v) => r.forString = v)
        .Records<JobIf>("ifs", static (ref r, v) => r.ifs = v)
        .Record<JobElse>("else", static (ref r) => ref r.elseObj)
        .Text("event", static (ref r, v) => r.eventName = v)
        .Text("element", static (ref r, v) => r.element = v)
        .Records<Job>("jobs", static (ref r, v) => r.jobs = v)
        .Records<Effect>("effects", static (ref r, v) => r.effects = v)
        .Bool("useAsync", static (ref r, v) => r.useAsync = v)
        .Text("action", static (ref r, v) => r.action = v)
        .Record<Element>("payload", static (ref r, v) => r.payload = v)
        .Text("command", static (ref r, v) => r.command = v)
        .Record<JobArgs>("args", static (ref r, v) => r.args = v)
        .Text("key", static (ref r, v) => r.key = v)
        .JsonMap("params", static (ref r, v) => r.paramsObj = v)
        .Text("openURL", static (ref r, v) => r.openURL = v)
        .Int("__sortOrder", static (ref r, v) => r.__sortOrder = v)
        .Record<AppPack>("__pack", static (ref r, v) => r.__pack = v);

    /// <summary>True when isActive is absent; otherwise its truth value.</summary>
    public readonly bool IsActive() => TruthValue.Read(isActive, whenAbsent: true);
}
