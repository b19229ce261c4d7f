using System.Globalization;
using Tandrel.Engine.Assets;
using Tandrel.Engine.Ui.Widgets;

namespace Platform.Components;

/// <summary>
/// A row's download button: disabled until the game's archive address is known, and for good when
/// there is none for this platform; once offered, a click starts the download and the caption shows
/// its progress, and a second click while it runs cancels it.
/// </summary>
public sealed class DownloadButton
{
    private readonly UiButton _button;
    private readonly UiText? _caption;
    private readonly Func<bool> _acts;
    private Func<IProgress<ArchiveProgress>, CancellationToken, Task>? _download;
    private CancellationTokenSource? _running;

    public DownloadButton(ItemTemplate item, Func<bool> acts)
    {
        _button = item.DownloadPlayButton!;
        _caption = item.DownloadCaptionText;
        _acts = acts;
        StoreLook.SetUsable(_button, false);
        _button.OnClick.AddListener(_ => Click());
    }

    public UiButton Button => _button;

    /// <summary>Whether there is an archive to download is known (the button was offered or withheld).</summary>
    public bool Answered { get; private set; }

    /// <summary>A download runs.</summary>
    public bool IsRunning => _running != null;

    /// <summary>The button starts this download when clicked.</summary>
    public void Offer(Func<IProgress<ArchiveProgress>, CancellationToken, Task> download)
    {
        _download = download;
        Answered = true;
        StoreLook.SetUsable(_button, true);
    }

    /// <summary>There is nothing to download: the button stays disabled.</summary>
    public void Withhold()
    {
        _download = null;
        Answered = true;
        StoreLook.SetUsable(_button, false);
    }

    public void Click()
    {
        if (!_acts() || _download == null)
            return;
        if (_running != null)
        {
            _running.Cancel();
            return;
        }
        PlatformScene.Run(Run(_download), "The download");
    }

    private async Task Run(Func<IProgress<ArchiveProgress>, CancellationToken, Task> download)
    {
        using var running = _running = new CancellationTokenSource();
        ShowProgress(default);
        try
        {
            await download(new ProgressCall(value =>
            {
                if (_running != null)
                    ShowProgress(value);
            }), running.Token);
        }
        finally
        {
            _running = null;
            SetCaption(ItemTemplate.DownloadCaption);
        }
    }

    private void ShowProgress(ArchiveProgress progress) =>
        SetCaption("Cancel " + progress.Percent.ToString(CultureInfo.InvariantCulture) + "%");

    private void SetCaption(string text)
    {
        if (_caption != null)
            _caption.Text = text;
    }
}
