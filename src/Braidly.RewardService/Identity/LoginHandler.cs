using System.Text.Json.Nodes;
using Braidly.RewardService.Http;

namespace Braidly.RewardService.Identity;

/// <summary>
/// "/user/h5Login": the signed desktop login. The sign is the MD5 of channel, game id, game
/// version, guest flag, password, time and user name followed by the application key. A sign is
/// accepted once, and only within five minutes of the service's clock. Guest flag 1 creates an
/// account with a generated name and password; 2 logs in with the name and the salted password
/// digest the client sends.
/// </summary>
public static class LoginHandler
{
    public const long AllowedClockSkew = 300;
    private const string GuestLogin = "1", AccountLogin = "2";

    public static async Task<JsonObject> LoginAsync(RewardContext context, QueryInput query)
    {
        string guest = query.Required("guest", 1, QueryInput.IsDigit);
        string channel = query.Optional("channel", 64, QueryInput.IsWordChar);
        string gameId = query.Required("gameId", 10, QueryInput.IsDigit);
        string gameVersion = query.Required("gameVersion", 10, QueryInput.IsDigit);
        string timeText = query.Required("time", 12, QueryInput.IsDigit);
        string sign = query.Required("sign", 32, QueryInput.IsLowerHex);
        string userName = query.Optional("username", 32, QueryInput.IsWordChar);
        string pwd = query.Optional("pwd", 32, QueryInput.IsLowerHex);
        if (guest is not (GuestLogin or AccountLogin))
            throw new RequestRejected("bad guest");

        string expected = Secrets.Md5Hex(channel + gameId + gameVersion + guest + pwd + timeText + userName + context.Settings.AppKey);
        if (!Secrets.SameText(expected, sign))
            throw new RequestRejected("bad sign");
        long now = context.Now;
        if (Math.Abs(now - long.Parse(timeText)) > AllowedClockSkew)
            throw new RequestRejected("time too far off");
        if (!await context.Store.RecordSignAsync(sign, now, now - 2 * AllowedClockSkew))
            throw new RequestRejected("sign already used");

        var reply = new JsonObject { ["ret"] = 1, ["msg"] = "" };
        long userId;
        if (guest == GuestLogin)
            (userId, userName) = await CreateGuestAsync(context, reply);
        else
            userId = await CheckAccountAsync(context, userName, pwd);

        string token = Secrets.NewToken(), key = Secrets.NewToken();
        await context.Store.CreateSessionAsync(Secrets.Sha256Hex(token), userId, Secrets.Sha256Hex(key), now);
        reply["userId"] = userId;
        reply["username"] = userName;
        reply["token"] = token;
        reply["time"] = now;
        reply["key"] = key;
        return reply;
    }

    /// <summary>The client sends MD5(salt + password); the service keeps only a slow hash of that digest.</summary>
    private static async Task<(long, string)> CreateGuestAsync(RewardContext context, JsonObject reply)
    {
        string password = Secrets.GuestPassword();
        string hash = context.Hasher.Hash(Secrets.Md5Hex(context.Settings.PasswordSalt + password));
        for (int attempt = 0; attempt < 5; attempt++)
        {
            string name = Secrets.GuestName();
            if (await context.Store.CreateUserAsync(name, hash, context.Now) is { } id)
            {
                reply["password"] = password;
                return (id, name);
            }
        }
        throw new InvalidOperationException("no free guest name");
    }

    private static async Task<long> CheckAccountAsync(RewardContext context, string userName, string pwd)
    {
        var user = userName.Length > 0 && pwd.Length == 32 ? await context.Store.FindUserAsync(userName) : null;
        if (user is null || !PasswordHasher.Verify(pwd, user.PasswordHash))
            throw new RequestRejected("wrong user name or password");
        return user.UserId;
    }
}
