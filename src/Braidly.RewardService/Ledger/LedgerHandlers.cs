/*
 * Answers the game's account, red-packet and withdrawal requests. Each handler gets a session from
 * Authenticator, reads its own fields from the query, lets the store do the reading or writing,
 * and wraps the result with Success. A refusal is thrown as RequestRejected, so the code after it
 * can rely on the checks before it. Money changes only through the store's calls; the handlers
 * hold no state of their own between requests.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Braidly.RewardService.Http;
using Braidly.RewardService.Identity;
using Braidly.RewardService.Storage;

namespace Braidly.RewardService.Ledger;

/// <summary>The account, red-packet and withdrawal endpoints. Every one authenticates first.</summary>
public static class LedgerHandlers
{
    public const int MaxRecords = 100;

    /// <summary>A withdrawal's request id: 16 to 64 letters, digits, '_', '.' or '-' (the client sends 32 hexadecimal digits).</summary>
    public const int MinRequestIdLength = 16, MaxRequestIdLength = 64;

    /// <summary>"/userInfo/login": opens the reward layer and reports the account.</summary>
    public static async Task<JsonObject> GameLoginAsync(RewardContext context, QueryInput query)
    {
        var session = await Authenticator.AuthenticateAsync(context, query);
        // Days are counted in UTC since the Unix epoch: 86399 seconds is day 0 and 86400 is day 1.
        long today = WithdrawRules.DayOf(context.Now);
        var account = await context.Store.RecordGameLoginAsync(session.UserId, today)
            ?? throw new RequestRejected("no such account");
        return Success(AccountReply.Build(account, context.Config.Account, today));
    }

    /// <summary>"/redpack/generate": draws an amount for the scene and keeps the packet for its owner.</summary>
    public static async Task<JsonObject> GenerateAsync(RewardContext context, QueryInput query)
    {
        var session = await Authenticator.AuthenticateAsync(context, query);
        string sceneId = query.Required("sceneId", 16, QueryInput.IsWordChar);
        query.OptionalFlag("isOpen");
        query.OptionalFlag("isDraw");
        if (!context.Config.Packets.TryGetValue(sceneId, out var scene))
            throw new RequestRejected("unknown scene");

        // The upper bound of GetInt32 is exclusive, so one is added to let Max itself be drawn:
        // Min 5 and Max 8 give 5, 6, 7 or 8.
        long amount = RandomNumberGenerator.GetInt32((int)scene.Min, (int)scene.Max + 1);
        long now = context.Now;
        var packet = new NewPacket(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), session.UserId, sceneId, amount, now);
        // Without limits the budget is null; otherwise it carries the day with the scene's daily
        // count and amount for the store to check.
        var budget = context.Limits ? new DailyBudget(WithdrawRules.DayOf(now), scene.DailyCount, scene.DailyAmount) : null;
        var created = await context.Store.CreatePacketAsync(packet, scene.OncePerUser, budget);
        if (created.Outcome == CreateOutcome.AlreadyTaken)
            throw new RequestRejected("packet already taken");
        if (created.Outcome == CreateOutcome.OverBudget)
            throw new RequestRejected("daily packet limit reached");
        // The amount and key come from the store's answer, not from the packet drawn above, so the
        // client is told what the store reports.
        return Success(new JsonObject { ["redMoney"] = created.Amount.ToString(), ["redKey"] = created.RedKey });
    }

    /// <summary>"/redpack/receive": credits an own packet once.</summary>
    public static async Task<JsonObject> ReceiveAsync(RewardContext context, QueryInput query)
    {
        var session = await Authenticator.AuthenticateAsync(context, query);
        string redKey = query.Required("redKey", 32, QueryInput.IsLowerHex);
        long now = context.Now;
        var received = await context.Store.ReceivePacketAsync(session.UserId, redKey, now);
        // Only a real credit is counted, so a repeated reception leaves the metric as it was.
        if (received.Outcome == ReceiveOutcome.Credited)
            context.Metrics.Credited(received.Amount);
        // Account is read only in the Credited arm; any outcome other than the two named is
        // answered as an unknown packet.
        return received.Outcome switch
        {
            ReceiveOutcome.Credited => Success(AccountReply.Build(received.Account!, context.Config.Account, WithdrawRules.DayOf(now))),
            ReceiveOutcome.AlreadyReceived => throw new RequestRejected("packet already received"),
            _ => throw new RequestRejected("no such packet"),
        };
    }

    /// <summary>
    /// "/redpack/extract" (and "/redpack/luckCashPrizeExtract"): withdraws from the balance. The client's
    /// "requestId" names the withdrawal: a resend of it is answered with the first reply and pays nothing.
    /// </summary>
    public static async Task<JsonObject> ExtractAsync(RewardContext context, QueryInput query)
    {
        // A fresh session has a maximum age of zero, so the session is read from the database
        // before money moves.
        var session = await Authenticator.AuthenticateAsync(context, query, fresh: true);
        // Beyond the token, the withdrawal must carry the key and the login time that the login
        // reply gave for this session.
        Authenticator.CheckKey(session, query, "extractKey", "extractTime");
        string requestId = query.Required("requestId", MaxRequestIdLength, QueryInput.IsWordChar);
        string wxAppId = query.Optional("wxAppId", 64, QueryInput.IsWordChar);
        long amount = query.Number("extMoney", 12);
        long type = query.Number("extractType", 1);
        string description = query.Optional("extractDesc", 64, QueryInput.IsPrintable);
        // Required is given only the maximum length, so the minimum of 16 is checked here.
        if (requestId.Length < MinRequestIdLength)
            throw new RequestRejected("bad requestId");
        if (amount <= 0)
            throw new RequestRejected("amount must be positive");
        if (type is not (0 or 1))
            throw new RequestRejected("unsupported withdrawal type");
        // Type 0 needs a wxAppId; type 1 goes through without one.
        if (type == 0 && wxAppId.Length == 0)
            throw new RequestRejected("missing wxAppId");

        // One clock reading serves both the withdrawal and the day in its reply, so the two agree
        // even when midnight passes in between.
        long now = context.Now;
        // The reply is built by a callback from the account after the withdrawal, and handed over
        // as text so that a resend of the request id can be answered with the same words.
        var result = await context.Store.WithdrawAsync(
            new WithdrawRequest(session.UserId, requestId, amount, (int)type, wxAppId, description, now), context.Config.Account,
            after =>
            {
                var data = AccountReply.Build(after, context.Config.Account, WithdrawRules.DayOf(now));
                data["isExt"] = 1;
                data["extAmount"] = amount;
                return Success(data).ToJsonString();
            });
        // Refusal is checked first: the reply below is taken to be present only when there is
        // none.
        if (result.Refusal is { } refusal)
            throw new RequestRejected(refusal);
        // Paid keeps a resend, which is answered but pays nothing, out of the withdrawn total.
        if (result.Paid)
            context.Metrics.Withdrawn(amount);
        // The text is parsed back into an object because the handler returns JSON; for a resend it
        // is the first reply's text.
        return (JsonObject)JsonNode.Parse(result.Reply!)!;
    }

    /// <summary>"/redpack/extractRecord": the newest withdrawals, optionally of the last days only.</summary>
    public static async Task<JsonObject> RecordsAsync(RewardContext context, QueryInput query)
    {
        var session = await Authenticator.AuthenticateAsync(context, query);
        long limitDay = query.OptionalNumber("limitDay", 5) ?? 0;
        long limitCount = query.OptionalNumber("limitCount", 5) ?? 0;
        // A limit of 7 days goes back 604800 seconds from now; a missing or zero limit starts at
        // the epoch, which leaves the time open.
        long since = limitDay > 0 ? context.Now - limitDay * WithdrawRules.SecondsPerDay : 0;
        // A limit of 20 gives 20 records and 500 is cut to 100; a missing or zero limit gives 100.
        int count = limitCount > 0 ? (int)Math.Min(limitCount, MaxRecords) : MaxRecords;

        var records = await context.Store.ListWithdrawalsAsync(session.UserId, since, count);
        var list = new JsonArray();
        foreach (var record in records)
            list.Add(new JsonObject
            {
                ["extAmount"] = record.Amount,
                ["createTime"] = DateTimeOffset.FromUnixTimeSeconds(record.CreatedAt).UtcDateTime
                    .ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                ["extractType"] = record.Type,
                ["status"] = record.Status, // requested, approved, paid or refused: the client reads only the amount and time
            });
        return Success(list);
    }

    /// <summary>"/micro/wx/bandQuery": the official-account binding query; a valid key and time answer bound.</summary>
    public static async Task<JsonObject> BandQueryAsync(RewardContext context, QueryInput query)
    {
        // Uses the same fresh session and key check as a withdrawal, under other field names; the
        // data of a successful reply is an empty object.
        var session = await Authenticator.AuthenticateAsync(context, query, fresh: true);
        Authenticator.CheckKey(session, query, "key", "time");
        query.Optional("wxAppId", 64, QueryInput.IsWordChar);
        return Success(new JsonObject());
    }

    /// <summary>
    /// The common envelope: ret 1 with an empty message, and the handler's result under data.
    /// </summary>
    private static JsonObject Success(JsonNode data) => new() { ["ret"] = 1, ["msg"] = "", ["data"] = data };
}
