using Render.Models;
using Render.Structs;

namespace Render.Scenes;

/// <summary>A running plugin: an overlay scene such as a menu. Its lifecycle starts 10 ms after it opens.</summary>
public sealed class GePlugin : GeScene
{
    public GePlugin(App.App app, AbstractBaseScene model, DispatchPayload payload)
        : base(app, model, payload)
    {
    }

    public override void BeforeInit()
    {
        _type = PluginKind;
        Init();
    }
}
