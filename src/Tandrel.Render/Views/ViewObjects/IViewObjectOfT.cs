namespace Render.Views.ViewObjects;

/// <summary>A view that takes the settings of its own element kind.</summary>
public interface IViewObject<in TConfig> : IViewObject
{
    void SetConfig(TConfig config);
}
