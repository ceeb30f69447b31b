using Braidly.RewardService.Http;
using Braidly.RewardService.Storage;

namespace Braidly.RewardService.Identity;

/// <summary>Checks the user id and token of the common query string, and the per-login key.</summary>
public static class Authenticator
{
    public const int SecretLength = 64;

    public static async Task<Session> AuthenticateAsync(RewardContext context, QueryInput query)
    {
        long userId = query.Number("userId");
        string token = query.Required("token", SecretLength, QueryInput.IsLowerHex);
        var session = token.Length == SecretLength ? await context.Store.FindSessionAsync(Secrets.Sha256Hex(token)) : null;
        if (session is null || session.UserId != userId)
            throw new RequestRejected("not logged in");
        return session;
    }

    /// <summary>
    /// The key and the time of the login reply, as the withdrawal and the official-account query send them.
    /// The official-account query names its time "time", as the common query string does before it:
    /// the pair may come twice with one value.
    /// </summary>
    public static void CheckKey(Session session, QueryInput query, string keyName, string timeName)
    {
        string key = query.Required(keyName, SecretLength, QueryInput.IsLowerHex);
        long time = query.Number(timeName, equalRepeats: true);
        if (!Secrets.SameText(Secrets.Sha256Hex(key), session.KeyHash) || time != session.LoginTime)
            throw new RequestRejected("key check failed");
    }
}
