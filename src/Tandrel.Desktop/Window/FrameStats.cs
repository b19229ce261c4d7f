namespace Tandrel.Desktop.Window;

/// <summary>Frame times of a window run: how long each frame took in total and how long its work (update and drawing) took.</summary>
public sealed class FrameStats
{
    private readonly List<double> _frameMs = new();
    private readonly List<double> _workMs = new();
    private readonly List<double> _presentMs = new();

    public int Frames => _frameMs.Count;

    public double TotalSeconds { get; private set; }

    public double AverageFps => TotalSeconds > 0 ? Frames / TotalSeconds : 0;

    public double MedianFrameMs => Median(_frameMs);

    /// <summary>Median time spent on update, layout, draw list and GPU submission, without the wait for the frame rate.</summary>
    public double MedianWorkMs => Median(_workMs);

    public double MaxWorkMs => _workMs.Count == 0 ? 0 : _workMs.Max();

    /// <summary>The work time that the given share of frames (0.9: nine in ten) stays within.</summary>
    public double WorkMsWithin(double share) => Quantile(_workMs, share);

    /// <summary>Median time of handing the frame to the display; with a software GL this is where the pixels are filled.</summary>
    public double MedianPresentMs => Median(_presentMs);

    internal void Add(double frameSeconds, double workMs, double presentMs = 0)
    {
        _frameMs.Add(frameSeconds * 1000);
        _workMs.Add(workMs);
        _presentMs.Add(presentMs);
        TotalSeconds += frameSeconds;
    }

    private static double Median(List<double> values) => Quantile(values, 0.5);

    private static double Quantile(List<double> values, double share)
    {
        if (values.Count == 0)
            return 0;
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)(sorted.Count * share), 0, sorted.Count - 1)];
    }

    public override string ToString() =>
        FormattableString.Invariant($"{Frames} frames, {AverageFps:0.0} fps, frame {MedianFrameMs:0.00} ms median, work {MedianWorkMs:0.00} ms median ({MaxWorkMs:0.00} ms max), present {MedianPresentMs:0.00} ms median");
}
