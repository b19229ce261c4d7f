using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tandrel.Engine.Assets;

/// <summary>
/// The 128-bit version of a cached archive, read from the version text the service hands out.
/// The rule: text that is exactly 32 hexadecimal digits (after trimming, any case) is those 128 bits;
/// empty text is version zero; any other text (such as "1.0.0") is the first 128 bits of the SHA-256
/// of its UTF-8 bytes, so two different texts practically never share a version and the same text
/// always gives the same one.
/// </summary>
public readonly record struct ArchiveVersion(ulong High, ulong Low)
{
    public static ArchiveVersion Zero => default;

    public static ArchiveVersion Parse(string? text)
    {
        var trimmed = (text ?? "").Trim();
        if (trimmed.Length == 0)
            return Zero;
        if (trimmed.Length == 32 && trimmed.All(Uri.IsHexDigit))
        {
            return new ArchiveVersion(
                ulong.Parse(trimmed.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
                ulong.Parse(trimmed.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
        }
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(trimmed));
        return new ArchiveVersion(
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(digest.AsSpan(0, 8)),
            System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(digest.AsSpan(8, 8)));
    }

    /// <summary>32 lower-case hexadecimal digits; also the name of the version's file in the cache.</summary>
    public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>Reads back <see cref="ToString"/>; anything else is no version.</summary>
    public static bool TryParseHex(string text, out ArchiveVersion version)
    {
        version = Zero;
        if (text.Length != 32 || !text.All(Uri.IsHexDigit))
            return false;
        version = Parse(text);
        return true;
    }
}
