/*
 * Makes the service's random tokens, guest names and passwords from the system's cryptographic
 * generator, and turns text into lowercase hexadecimal digests of its UTF-8 bytes.
 */
using System.Security.Cryptography;
using System.Text;

namespace Braidly.RewardService.Identity;

/// <summary>Random secrets and their digests. Tokens and keys are stored only as SHA-256 digests.</summary>
public static class Secrets
{
    /// <summary>
    /// Letters and digits that are easily confused (l, o, 0, 1) are left out.
    /// </summary>
    private const string NameAlphabet = "abcdefghijkmnpqrstuvwxyz23456789";
    private const string PasswordAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnpqrstuvwxyz23456789";

    /// <summary>32 random bytes as 64 lowercase hexadecimal digits.</summary>
    public static string NewToken() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    public static string GuestName() => "guest_" + RandomNumberGenerator.GetString(NameAlphabet, 10);

    public static string GuestPassword() => RandomNumberGenerator.GetString(PasswordAlphabet, 16);

    public static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static string Md5Hex(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The comparison takes the same time wherever equally long texts differ; different lengths
    /// give false.
    /// </summary>
    public static bool SameText(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
