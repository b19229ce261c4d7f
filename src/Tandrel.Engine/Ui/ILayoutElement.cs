namespace Tandrel.Engine.Ui;

/// <summary>A component whose sizes come from a layout computation (texts), refreshed in the layout stage.</summary>
public interface ILayoutElement
{
    float PreferredWidth { get; }

    float PreferredHeight { get; }

    void UpdateLayout();
}
