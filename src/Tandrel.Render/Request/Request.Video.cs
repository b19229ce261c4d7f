using Tandrel.Engine.Logging;
using Tandrel.Engine.Media.Video;

namespace Render.Request;

public static partial class Request
{
    /// <summary>
    /// A video element's clip: none for an empty URL; from the archive for a relative URL while one is
    /// in use. Videos are not downloaded: any other URL loads nothing and the callback is not called.
    /// </summary>
    public static void LoadVideoCallback(string? url, Action<VideoClip?>? callback)
    {
        if (string.IsNullOrEmpty(url))
        {
            callback?.Invoke(null);
            return;
        }
        if (IsWebUrl(url) || !useBundle)
            return;
        var load = LoadVideoFromArchiveAsync(url);
        callback?.Invoke(load.Result);
    }

    /// <summary>The clip of an archive asset (copied to a private file the decoder reads); none when it cannot be had.</summary>
    public static Task<VideoClip?> LoadVideoFromArchiveAsync(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return Task.FromResult<VideoClip?>(null);
        var name = archiveRoot + "/" + url.TrimStart('/');
        if (archive == null)
        {
            Log.Error($"no game archive to load \"{name}\" from");
            return Task.FromResult<VideoClip?>(null);
        }
        try
        {
            using var stream = archive.Open(name);
            return Task.FromResult<VideoClip?>(VideoClip.FromStream(name, stream));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return Task.FromResult<VideoClip?>(null);
        }
    }
}
