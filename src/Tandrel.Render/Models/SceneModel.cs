using SceneRecord = Render.Structs.Game.Scene;

namespace Render.Models;

/// <summary>
/// The model of a plain scene: its record and the callbacks to the controller. (Named apart from the
/// document record, which code of this namespace refers to by its bare name.)
/// </summary>
public sealed class SceneModel : AbstractBaseScene
{
    public SceneModel(SceneRecord data)
        : base(data)
    {
    }
}
