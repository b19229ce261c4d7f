using System.Security.Cryptography;

namespace Tandrel.DevServer.Service;

/// <summary>
/// Salted password hashes: PBKDF2 with HMAC-SHA-512, a random 16-byte salt per user and 210,000
/// iterations. The iteration count is stored beside each hash so it can be raised later without
/// locking anybody out.
/// </summary>
public static class PasswordHasher
{
    public const int Iterations = 210_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private static readonly HashAlgorithmName Algorithm = HashAlgorithmName.SHA512;

    public static (byte[] Salt, byte[] Hash, int Iterations) Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, Iterations), Iterations);
    }

    public static bool Verify(string password, byte[] salt, byte[] expected, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), expected);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, Algorithm, HashBytes);
}
