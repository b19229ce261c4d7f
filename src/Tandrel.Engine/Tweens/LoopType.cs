namespace Tandrel.Engine.Tweens;

public enum LoopType
{
    /// <summary>Every loop runs from the start again.</summary>
    Restart = 0,

    /// <summary>Loops alternate forwards and backwards; each direction counts as one loop.</summary>
    Yoyo = 1,
}
