namespace Render.Views.Loading;

/// <summary>The fast-forward ring that fills during a long press.</summary>
public interface ILoadingView
{
    /// <summary>The last fill, 0 to 1.</summary>
    float CurrentPercentage { get; }

    void SetFill(float percentage, string? lang);

    /// <summary>Moves the ring under the pointer.</summary>
    void FollowCursor();

    void Display(bool display);
}
