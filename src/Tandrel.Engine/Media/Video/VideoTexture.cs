using Tandrel.Engine.Media.Textures;
using Tandrel.Engine.Services;

namespace Tandrel.Engine.Media.Video;

/// <summary>The one texture every video of a game draws into, named "VideoTexture".</summary>
public static class VideoTexture
{
    public const string Name = "VideoTexture";

    public static Texture2D Shared => ServiceScope.Current.Get(static () => new Texture2D(1, 1, Name));
}
