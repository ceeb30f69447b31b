using Braidly.RewardService.Http;
using Braidly.RewardService.Storage;

namespace Braidly.RewardService.Identity;

/// <summary>Checks the common query string (its user id and token open a live session), and the per-login key.</summary>
public static class Authenticator
{
    public const int SecretLength = 64;

    /// <summary>
    /// The session the common query names. <paramref name="fresh"/> reads it from the database rather than
    /// from this node's memory, so a session another node ended a moment ago is refused (withdrawals).
    /// </summary>
    public static async Task<Session> AuthenticateAsync(RewardContext context, QueryInput query, bool fresh = false)
    {
        long userId = query.Number("userId");
        string token = query.Required("token", SecretLength, QueryInput.IsLowerHex);
        CheckCommonFields(query);
        var rules = context.Config.Sessions;
        var maxAge = fresh ? TimeSpan.Zero : TimeSpan.FromSeconds(rules.CacheSeconds);
        var session = token.Length == SecretLength ? await context.Store.FindSessionAsync(Secrets.Sha256Hex(token), maxAge) : null;
        if (session is null || session.UserId != userId)
            throw new RequestRejected("not logged in");
        if (context.Now - session.LoginTime >= rules.LifetimeSeconds)
            throw new RequestRejected("session expired");
        return session;
    }

    /// <summary>
    /// The game id, channel and login time every request of the game carries. The official-account query
    /// sends "time" once more after the common query string, with the same value.
    /// </summary>
    private static void CheckCommonFields(QueryInput query)
    {
        query.Number("gameId", 10);
        query.Required("channel", LoginHandler.MaxChannelLength, QueryInput.IsWordChar);
        if (query.Optional("time", LoginHandler.TimeDigits, QueryInput.IsDigit, equalRepeats: true).Length != LoginHandler.TimeDigits)
            throw new RequestRejected("bad time");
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
