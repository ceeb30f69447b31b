using System.Security.Cryptography;
using System.Text;

namespace Braidly.RewardService.Identity;

/// <summary>
/// Slow salted password hashes: PBKDF2 with SHA-256, a random 16-byte salt per password, stored as
/// "pbkdf2-sha256$iterations$salt$hash" (Base64), so the work factor can grow without a migration.
/// </summary>
public sealed class PasswordHasher(int iterations = PasswordHasher.DefaultIterations)
{
    public const int DefaultIterations = 100_000;
    private const string Scheme = "pbkdf2-sha256";

    private string? _standIn;

    /// <summary>A hash of no one's password with this hasher's cost, checked in place of an unknown user's.</summary>
    public string StandIn => _standIn ??= Hash(Secrets.NewToken());

    public string Hash(string password)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(16);
        byte[] hash = Derive(password, salt, iterations);
        return $"{Scheme}${iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}";
    }

    public static bool Verify(string password, string stored)
    {
        string[] parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], out int rounds) || rounds < 1)
            return false;
        byte[] salt = Convert.FromBase64String(parts[2]);
        byte[] expected = Convert.FromBase64String(parts[3]);
        return CryptographicOperations.FixedTimeEquals(Derive(password, salt, rounds), expected);
    }

    private static byte[] Derive(string password, byte[] salt, int rounds) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, rounds, HashAlgorithmName.SHA256, 32);
}
