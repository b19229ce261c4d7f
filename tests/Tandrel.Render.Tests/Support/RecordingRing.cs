/*
 * Records fill and display calls in plain properties, so a test can read them back without drawing
 * anything.
 */
using Render.Views.Loading;

namespace Tandrel.Render.Tests.Support;

/// <summary>A fast-forward ring that remembers how it was driven.</summary>
public sealed class RecordingRing : ILoadingView
{
    public float CurrentPercentage { get; private set; }

    public bool Showing { get; private set; }

    public int Fills { get; private set; }

    public void SetFill(float percentage, string? lang)
    {
        // Kept within 0 to 1: a call with 1.4 is remembered as 1.
        CurrentPercentage = Math.Clamp(percentage, 0, 1);
        Showing = true;
        Fills++;
    }

    public void FollowCursor()
    {
    }

    public void Display(bool display) => Showing = display;
}
