using System.Text.Json.Nodes;
using Braidly.RewardService.Http;

namespace Braidly.RewardService.Identity;

/// <summary>
/// "/user/h5Login": the signed desktop login. The sign is the MD5 of channel, game id, game
/// version, guest flag, password, time and user name followed by the application key. A sign is
/// accepted once, and only within five minutes of the service's clock. Guest flag 1 creates an
/// account with a generated name and password; 2 logs in with the name and the salted password
/// digest the client sends.
/// An account login's sign is accepted once. A guest login carries no name and no password, so every new
/// player starting in the same second sends the same sign: it is not kept, and a repeat only makes another
/// guest, which the new-guests-per-address limit bounds.
/// The sign joins its fields without a separator, so each field has a fixed form that tells where it
/// ends: a channel that does not end in a digit, a game id without leading zeros, a six-digit version,
/// the flag, no password for a guest and 32 hexadecimal digits otherwise, a ten-digit time, and no
/// name for a guest and a name starting with a letter otherwise.
/// </summary>
public static class LoginHandler
{
    public const long AllowedClockSkew = 300;
    public const int MaxChannelLength = 64, TimeDigits = 10, VersionDigits = 6, MaxUserNameLength = 32;
    private const string GuestLogin = "1", AccountLogin = "2";

    public static async Task<JsonObject> LoginAsync(RewardContext context, QueryInput query)
    {
        string guest = query.Required("guest", 1, QueryInput.IsDigit);
        string channel = query.Required("channel", MaxChannelLength, QueryInput.IsWordChar);
        string gameId = query.Required("gameId", 10, QueryInput.IsDigit);
        string gameVersion = query.Required("gameVersion", VersionDigits, QueryInput.IsDigit);
        string timeText = query.Required("time", TimeDigits, QueryInput.IsDigit);
        string sign = query.Required("sign", 32, QueryInput.IsLowerHex);
        string userName = query.Optional("username", MaxUserNameLength, QueryInput.IsWordChar);
        string pwd = query.Optional("pwd", 32, QueryInput.IsLowerHex);
        if (guest is not (GuestLogin or AccountLogin))
            throw new RequestRejected("bad guest");
        if (QueryInput.IsDigit(channel[^1]))
            throw new RequestRejected("bad channel");
        if (gameId[0] == '0')
            throw new RequestRejected("bad gameId");
        if (gameVersion.Length != VersionDigits || gameVersion[0] == '0')
            throw new RequestRejected("bad gameVersion");
        if (timeText.Length != TimeDigits)
            throw new RequestRejected("bad time");
        bool account = guest == AccountLogin;
        if (account ? pwd.Length != 32 : pwd.Length != 0)
            throw new RequestRejected("bad pwd");
        if (account ? userName.Length == 0 || !char.IsAsciiLetter(userName[0]) : userName.Length != 0)
            throw new RequestRejected("bad username");

        string expected = Secrets.Md5Hex(channel + gameId + gameVersion + guest + pwd + timeText + userName + context.Settings.AppKey);
        if (!Secrets.SameText(expected, sign))
            throw new RequestRejected("bad sign");
        long now = context.Now;
        if (Math.Abs(now - long.Parse(timeText)) > AllowedClockSkew)
            throw new RequestRejected("time too far off");
        if (account && !await context.Store.RecordSignAsync(sign, now, now - 2 * AllowedClockSkew))
            throw new RequestRejected("sign already used");

        var reply = new JsonObject { ["ret"] = 1, ["msg"] = "" };
        long userId;
        if (account)
            userId = await CheckAccountAsync(context, userName, pwd);
        else
            (userId, userName) = await CreateGuestAsync(context, reply, query.ClientAddress);

        string token = Secrets.NewToken(), key = Secrets.NewToken();
        var rules = context.Config.Sessions;
        await context.Store.CreateSessionAsync(Secrets.Sha256Hex(token), userId, Secrets.Sha256Hex(key), now,
            endEarlier: rules.OneSessionPerAccount, expiredBefore: now - rules.LifetimeSeconds);
        reply["userId"] = userId;
        reply["username"] = userName;
        reply["token"] = token;
        reply["time"] = now;
        reply["key"] = key;
        return reply;
    }

    /// <summary>The client sends MD5(salt + password); the service keeps only a slow hash of that digest.</summary>
    private static async Task<(long, string)> CreateGuestAsync(RewardContext context, JsonObject reply, string clientAddress)
    {
        string password = Secrets.GuestPassword();
        string hash = context.Hasher.Hash(Secrets.Md5Hex(context.Settings.PasswordSalt + password));
        for (int attempt = 0; attempt < 5; attempt++)
        {
            string name = Secrets.GuestName();
            if (await context.Store.CreateUserAsync(name, hash, context.Now, clientAddress) is { } id)
            {
                reply["password"] = password;
                return (id, name);
            }
        }
        throw new InvalidOperationException("no free guest name");
    }

    /// <summary>An unknown name is checked against a stand-in hash of the same cost, so the reply takes as long as for a wrong password.</summary>
    private static async Task<long> CheckAccountAsync(RewardContext context, string userName, string pwd)
    {
        var user = await context.Store.FindUserAsync(userName);
        bool matches = PasswordHasher.Verify(pwd, user?.PasswordHash ?? context.Hasher.StandIn);
        if (user is null || !matches)
            throw new RequestRejected("wrong user name or password");
        return user.UserId;
    }
}
