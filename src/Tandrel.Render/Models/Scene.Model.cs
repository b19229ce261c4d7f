using SceneRecord = Render.Structs.Game.Scene;

namespace Render.Models;

/// <summary>The model of a plain scene: its record and the callbacks to the controller.</summary>
public partial class Scene : AbstractBaseScene
{
    public Scene(SceneRecord data)
        : base(data)
    {
    }
}
