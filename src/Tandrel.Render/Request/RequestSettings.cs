/*
 * Holds mutable, unvalidated options; setting UseBundle does not supply an Archive, which stays
 * null until assigned.
 */
using Tandrel.Engine.Assets;

namespace Render.Request;

/// <summary>The loader's settings for one running game.</summary>
internal sealed class RequestSettings
{
    public string ResourceBaseUrl { get; set; } = Request.DefaultResourceBaseUrl;

    public bool UseBundle { get; set; }

    public IAssetArchive? Archive { get; set; }

    public string ArchiveRoot { get; set; } = "Assets/AssetBundleResources";

    public int ExpireDay { get; set; } = 7;

    /// <summary>
    /// A delegate, so each call reads the clock afresh; the default gives local time with its
    /// offset.
    /// </summary>
    public Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.Now;
}
