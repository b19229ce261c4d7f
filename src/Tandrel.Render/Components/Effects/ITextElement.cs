using Tandrel.Engine.Ui.Widgets;

namespace Render.Components.Effects;

/// <summary>An element that shows a text in a text widget: what typewriters reveal.</summary>
public interface ITextElement
{
    /// <summary>The text widget, or none once the view went back to its pool.</summary>
    UiText? GetText();

    /// <summary>The text as last expanded for the widget: the end text of a reveal.</summary>
    string GetPrevText();
}
