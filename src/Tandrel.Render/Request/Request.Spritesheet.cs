using System.Numerics;
using Render.Structs.Game;
using Tandrel.Engine.Logging;
using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Net;
using Tandrel.Engine.Ui;

namespace Render.Request;

public static partial class Request
{
    /// <summary>
    /// The frames of a frame-animation sheet. A sheet from the archive, a cache file or a URL that is
    /// never requested arrives before this returns; a download arrives later on the main loop. A load
    /// that fails delivers an empty list (the fault handler, when given, hears of unexpected faults).
    /// </summary>
    public static void LoadAnimationSpritesheetCallback(string? url, Animation config, Action<List<Sprite>>? callback, Action<Exception>? fault = null)
    {
        if (callback == null && fault != null)
        {
            fault(CallbackNullException);
            return;
        }
        var load = LoadAnimationSpritesheetAsync(url, config);
        if (load.IsCompleted)
            Deliver(load);
        else
            _ = DeliverLater();

        // The await resumes on the main loop, where elements expect their media.
        async Task DeliverLater()
        {
            try
            {
                await load;
            }
            catch (Exception)
            {
                // Deliver reports it.
            }
            Deliver(load);
        }

        void Deliver(Task<List<Sprite>> done)
        {
            if (done.IsCompletedSuccessfully)
            {
                callback?.Invoke(done.Result);
                return;
            }
            var error = done.Exception?.GetBaseException() ?? new OperationCanceledException();
            if (fault != null)
            {
                fault(error);
                return;
            }
            Log.Error(error.Message + ", URL:" + url);
            callback?.Invoke(new List<Sprite>());
        }
    }

    /// <summary>
    /// Archive (with one in use), else a fresh cache file, else the blank texture for a template URL,
    /// else a download under <see cref="resourceBaseUrl"/> whose bytes go to the cache file.
    /// </summary>
    public static async Task<List<Sprite>> LoadAnimationSpritesheetAsync(string? url, Animation config)
    {
        if (FindMaterial(url) is { } material)
            config = material.upload.meta.config;
        if (string.IsNullOrEmpty(url))
            return CutFrames(new Texture2D(1, 1, "blank"), config);
        var cacheFile = CacheFilePath(url);
        if (useBundle)
            return CutFrames(LoadSpriteFromArchive(url).Texture, config);
        if (IsFresh(cacheFile) && TryDecodeFile(cacheFile) is { } cached)
            return CutFrames(cached.Texture, config);
        if (IsTemplate(url))
            return CutFrames(new Texture2D(1, 1, "blank"), config);
        var address = UnderContentServer(url);
        var (body, error) = await Http.GetBytesAsync(address);
        if (body == null)
        {
            Log.Error(error + ", URL:" + address);
            return new List<Sprite>();
        }
        // Bytes that are no picture are not kept: the next load asks the server again.
        if (Texture2D.Decode(body, address) is not { } texture)
        {
            Log.Error(string.Format("Load from remote failed : {0}", $"the answer from {address} is not a PNG or JPEG picture"));
            return new List<Sprite>();
        }
        Observe(SaveBytesToFileAsync(cacheFile, body), cacheFile);
        return CutFrames(texture, config);
    }

    /// <summary>Waits for <see cref="LoadAnimationSpritesheetAsync"/>; the wait does not need the main loop to turn.</summary>
    public static List<Sprite> LoadAnimation(string? url, Animation config) =>
        Task.Run(() => LoadAnimationSpritesheetAsync(url, config)).GetAwaiter().GetResult();

    /// <summary>
    /// One picture per frame of the table, in the table's order; the table measures from the sheet's
    /// top-left corner, pictures from the texture's bottom-left, so y is turned. Without frames the
    /// whole texture is the one frame.
    /// </summary>
    public static List<Sprite> CutFrames(Texture2D texture, Animation config)
    {
        var frames = new List<Sprite>();
        if (config.frames is not { Count: > 0 } table)
        {
            frames.Add(Sprite.Whole(texture, texture.Name));
            return frames;
        }
        foreach (var (name, frame) in table)
        {
            var r = frame.frame;
            var rect = new RectF(r.x, texture.Height - r.y - r.h, r.w, r.h);
            frames.Add(new Sprite(texture, rect, new Vector2(0.5f, 0.5f), name));
        }
        return frames;
    }
}
