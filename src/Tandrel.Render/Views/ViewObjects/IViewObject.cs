namespace Render.Views.ViewObjects;

/// <summary>A pooled bundle of widgets on one node, for one element kind or a scene.</summary>
public interface IViewObject
{
    bool Visible { get; }

    void Prepare();

    Tandrel.Engine.Ui.UiNode GetContainer();

    void SetTitle(string title);

    void EnableClick(bool enable);

    void SetVisible(bool visible);

    void ResetView();
}
