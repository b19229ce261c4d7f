namespace Render.Components;

/// <summary>Told when an element's animation has no effect running any more.</summary>
public delegate void AnimationCompleteHandler(Animation animation);
