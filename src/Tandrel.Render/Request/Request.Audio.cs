using Tandrel.Engine.Logging;
using Tandrel.Engine.Loop;
using Tandrel.Engine.Media.Audio;
using Tandrel.Engine.Net;

namespace Render.Request;

/// <summary>
/// Audio: the archive when one is in use, else a fresh cache file, else a download under
/// <see cref="resourceBaseUrl"/>, which then fills the cache. MP3 files play as streamed clips read
/// from the cache file. Decoding and file work run on worker threads; the clip is delivered on the
/// main loop. A medium that cannot be had gives no clip.
/// </summary>
public static partial class Request
{
    /// <summary>How often a download in flight is looked at, in milliseconds of frame time.</summary>
    public const double DownloadPollMilliseconds = 100;

    /// <summary>The clip for an audio element; the callback runs once the load has completed, on the main loop.</summary>
    public static void LoadAudioCallback(string? url, Action<AudioClip?>? callback, Action<Exception>? onFault = null)
    {
        if (callback == null && onFault != null)
        {
            onFault(CallbackNullException);
            return;
        }
        _ = Deliver();

        async Task Deliver()
        {
            AudioClip? clip;
            try
            {
                clip = await LoadAudioAsync(url);
            }
            catch (Exception e)
            {
                if (onFault != null)
                    onFault(e);
                else
                    Log.Error("Load audio " + url + " failed: " + e.Message);
                return;
            }
            callback?.Invoke(clip);
        }
    }

    public static async Task<AudioClip?> LoadAudioAsync(string? url)
    {
        if (string.IsNullOrEmpty(url))
            return null;
        var cacheFile = CacheFilePath(url);
        var isMp3 = Path.GetExtension(CacheFileName(url)).Contains("mp3", StringComparison.OrdinalIgnoreCase);
        if (useBundle)
            return LoadAudioFromArchive(url);
        if (IsFresh(cacheFile) && AudioFromCacheFile(cacheFile, isMp3) is { } cached)
            return cached;
        if (IsTemplate(url))
            return null;
        return await LoadAudioFromRemoteAsync(url, cacheFile, isMp3);
    }

    /// <summary>Waits for <see cref="LoadAudioAsync"/>; the wait does not need the main loop to turn.</summary>
    public static AudioClip? LoadAudio(string? url) => Task.Run(() => LoadAudioAsync(url)).GetAwaiter().GetResult();

    /// <summary>
    /// Raw sound: the bytes as consecutive little-endian signed 16-bit samples of one channel at
    /// 44,100 Hz, each divided by 32767; a trailing odd byte is ignored and no header is read.
    /// </summary>
    public static AudioClip ConvertBytesToClip(string name, byte[] bytes)
    {
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (short)(bytes[2 * i] | (bytes[2 * i + 1] << 8)) / 32767f;
        return AudioClip.Create(name, samples, 1, 44100);
    }

    private static AudioClip? LoadAudioFromArchive(string url)
    {
        // A template that was never expanded names no file, as for the server.
        if (IsTemplate(url))
            return null;
        var name = archiveRoot + "/" + url.TrimStart('/');
        var source = archive;
        if (source == null)
        {
            Log.Error($"no game archive to load \"{name}\" from");
            return null;
        }
        try
        {
            var clip = AudioDecoder.Decode(source.ReadBytes(name), name);
            if (clip == null)
                Log.Error($"\"{name}\" in {source.Location} is not sound this player reads");
            return clip;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>
    /// A cache file as a clip: an MP3 streamed from the file; any other file decoded by its header, or
    /// read as raw samples when it has no header this player knows. A damaged file gives none, so the
    /// medium is fetched again.
    /// </summary>
    private static AudioClip? AudioFromCacheFile(string path, bool isMp3)
    {
        if (isMp3 && OpenMp3OrLog(path) is { } streamed)
            return streamed;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (AudioDecoder.Detect(bytes) != AudioFormat.Unknown)
            return AudioDecoder.Decode(bytes, path);
        return isMp3 ? null : ConvertBytesToClip(path, bytes);
    }

    private static AudioClip? OpenMp3OrLog(string path)
    {
        try
        {
            return AudioDecoder.OpenMp3File(path);
        }
        catch (Exception e)
        {
            Log.Error("loadMp3AsAudioClip fail:" + e.Message);
            return null;
        }
    }

    private static async Task<AudioClip?> LoadAudioFromRemoteAsync(string url, string cacheFile, bool isMp3)
    {
        // Only a relative URL goes under the content server; an address of its own is fetched as it is.
        var address = IsWebUrl(url) ? url : UnderContentServer(url);
        var download = Http.GetBytesAsync(address);
        if (MainLoop.CurrentOrNull is { } loop && SynchronizationContext.Current == loop.Context)
        {
            while (!download.IsCompleted)
                await loop.Delay(DownloadPollMilliseconds);
        }
        var (body, error) = await download;
        if (body == null)
        {
            Log.Error(error + ", URL:" + address);
            return null;
        }
        var decoded = await Task.Run(() => AudioDecoder.Decode(body, address));
        if (decoded == null)
        {
            // Nothing is cached that would not play: the next try downloads again.
            Log.Error("The answer is not sound this player reads, URL:" + address);
            return null;
        }
        try
        {
            await SaveBytesToFileAsync(cacheFile, body);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write the cache file {cacheFile}: {e.Message}");
            return decoded;
        }
        if (!isMp3)
            return decoded;
        if (await Task.Run(() => OpenMp3OrLog(cacheFile)) is not { } streamed)
            return decoded;
        decoded.Dispose();
        return streamed;
    }
}
