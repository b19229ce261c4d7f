namespace Tandrel.Engine.Assets;

/// <summary>How far an archive download has come: bytes received, and the whole size when the server said it.</summary>
public readonly record struct ArchiveProgress(long BytesReceived, long? TotalBytes)
{
    /// <summary>0 to 1; 0 while the size is unknown, 1 once the download is done.</summary>
    public double Fraction => TotalBytes is > 0 ? Math.Clamp((double)BytesReceived / TotalBytes.Value, 0, 1) : 0;

    /// <summary>Whole percent, 0 to 100.</summary>
    public int Percent => (int)Math.Floor(Fraction * 100);
}
