namespace Tandrel.Engine.Assets;

/// <summary>
/// A game archive: named assets such as "Assets/AssetBundleResources/game.json". Names use forward
/// slashes and are compared exactly. Read from one thread at a time.
/// </summary>
public interface IAssetArchive : IDisposable
{
    /// <summary>Where the archive lives, for messages (a file or folder path).</summary>
    string Location { get; }

    bool Exists(string assetName);

    /// <summary>A stream over the asset; dispose it before opening the next one.</summary>
    /// <exception cref="FileNotFoundException">The archive holds no such asset.</exception>
    Stream Open(string assetName);

    /// <exception cref="FileNotFoundException">The archive holds no such asset.</exception>
    byte[] ReadBytes(string assetName);

    /// <summary>The asset as text: UTF-8 unless a byte-order mark says otherwise.</summary>
    /// <exception cref="FileNotFoundException">The archive holds no such asset.</exception>
    string ReadText(string assetName);

    /// <summary>Every asset name, in a stable order.</summary>
    IReadOnlyList<string> List();
}
