using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Braidly.RewardService.Identity;
using Braidly.Shared;

namespace Braidly.RewardService.Operator;

/// <summary>
/// The console's one operator: a password generated at first run (handed out once, to be printed), kept only as a
/// slow hash in "operator.json" in the data folder (owner-only), changeable; sign-ins lock out for a while after
/// repeated failures.
/// </summary>
public sealed class OperatorAccount
{
    public const string FileName = "operator.json";
    public const string Name = "operator";
    public const int MaxFailures = 5;
    public static readonly TimeSpan LockOut = TimeSpan.FromMinutes(15);
    public const int MinPasswordLength = 12;

    private readonly string _path;
    private readonly PasswordHasher _hasher;
    private readonly TimeProvider _clock;
    private readonly object _gate = new();
    private string _hash;
    private int _failures;
    private DateTimeOffset _lockedUntil;

    private OperatorAccount(string path, string hash, PasswordHasher hasher, TimeProvider clock)
    {
        _path = path;
        _hash = hash;
        _hasher = hasher;
        _clock = clock;
    }

    /// <summary>The account of <paramref name="dataDir"/>; <paramref name="newPassword"/> is set when it was made now.</summary>
    public static OperatorAccount LoadOrCreate(string dataDir, PasswordHasher hasher, TimeProvider clock, out string? newPassword)
    {
        string path = Path.Combine(dataDir, FileName);
        newPassword = null;
        if (File.Exists(path))
        {
            PrivateFiles.Restrict(path);
            string? hash = (JsonNode.Parse(File.ReadAllText(path)) as JsonObject)?["passwordHash"]?.GetValue<string>();
            if (string.IsNullOrEmpty(hash))
                throw new InvalidDataException($"{path}: passwordHash is missing");
            return new OperatorAccount(path, hash, hasher, clock);
        }
        newPassword = RandomNumberGenerator.GetString("ABCDEFGHJKLMNPQRSTUVWXYZabcdefghijkmnpqrstuvwxyz23456789", 20);
        var account = new OperatorAccount(path, hasher.Hash(newPassword), hasher, clock);
        account.Save();
        return account;
    }

    public enum SignIn { Accepted, Refused, LockedOut }

    /// <summary>Checks a sign-in; after <see cref="MaxFailures"/> wrong passwords every sign-in is refused for <see cref="LockOut"/>.</summary>
    public SignIn TrySignIn(string password)
    {
        lock (_gate)
        {
            if (_clock.GetUtcNow() < _lockedUntil)
                return SignIn.LockedOut;
        }
        bool right = PasswordHasher.Verify(password, _hash);
        lock (_gate)
        {
            if (right)
            {
                _failures = 0;
                return SignIn.Accepted;
            }
            if (++_failures >= MaxFailures)
            {
                _failures = 0;
                _lockedUntil = _clock.GetUtcNow() + LockOut;
                return SignIn.LockedOut;
            }
            return SignIn.Refused;
        }
    }

    /// <summary>A refusal text, or null when the password was changed.</summary>
    public string? ChangePassword(string current, string next)
    {
        if (!PasswordHasher.Verify(current, _hash))
            return "the current password is wrong";
        if (next.Length < MinPasswordLength)
            return $"the new password needs at least {MinPasswordLength} characters";
        _hash = _hasher.Hash(next);
        Save();
        return null;
    }

    private void Save()
    {
        string temp = $"{_path}.{Guid.NewGuid():N}.tmp";
        using (var stream = PrivateFiles.Open(temp, FileMode.CreateNew, FileAccess.Write))
            JsonSerializer.Serialize(stream, new JsonObject { ["passwordHash"] = _hash });
        File.Move(temp, _path, overwrite: true);
    }
}
