using Newtonsoft.Json.Linq;
using Render.Structs;
using Render.Structs.Game;

namespace Render.App;

/// <summary>The controller's callbacks that every scene and plugin model is wired to.</summary>
internal sealed record ModelCallbacks(
    Action<string, Job, Dictionary<string, JToken>?> RunPluginJob,
    Action<DispatchArgs> Next,
    Action<string> Cg,
    Action<int, int, int> Screen,
    Action<string, string> Language,
    Action Exit,
    Action Error);
