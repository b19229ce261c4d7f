namespace Tandrel.Engine.Loop;

/// <summary>
/// The fixed order of work inside one frame. Everything that runs per frame registers for one stage;
/// tests rely on this order.
/// </summary>
public enum FrameStage
{
    /// <summary>The input snapshot for the frame is taken and events are dispatched.</summary>
    Input = 0,

    /// <summary>Posted continuations and due timers (the loop itself runs these).</summary>
    Continuations = 1,

    /// <summary>Tweens and sequences advance.</summary>
    Tweens = 2,

    /// <summary>The application: scenes, plugins, audio.</summary>
    Update = 3,

    /// <summary>Rectangles and text layout are brought up to date.</summary>
    Layout = 4,

    /// <summary>The active tree becomes the draw list.</summary>
    Draw = 5,
}
