using Tandrel.Engine.Ui;
using Tandrel.Engine.Ui.Widgets;

namespace Tandrel.Engine.Events;

/// <summary>A graphic under the pointer; hits are listed top-most first.</summary>
public readonly record struct RaycastHit(UiNode Node, UiGraphic Graphic, int SortingOrder);
