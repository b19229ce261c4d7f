using Tandrel.Engine.Ui.Widgets;

namespace Render.Views.ViewObjects;

/// <summary>A view that shows one picture.</summary>
public interface IPictureView
{
    UiImage GetUIImage();
}
