using System.Text.Json;
using System.Text.Json.Nodes;

namespace Braidly.RewardService.Settings;

/// <summary>
/// Packet amounts of one reward scene, in hundredths, both ends included, and what one user may be
/// handed out of it in a day (UTC): <paramref name="DailyCount"/> packets worth <paramref name="DailyAmount"/> at most.
/// </summary>
public sealed record PacketScene(long Min, long Max, bool OncePerUser, long DailyCount, long DailyAmount);

/// <summary>
/// How long a login's token and withdrawal key stay valid, whether a new login of an account ends its
/// earlier sessions, and how long a node trusts a session it read before reading it again (the other
/// nodes' logins reach it within that time; withdrawals always read it afresh).
/// </summary>
public sealed record SessionRules(long LifetimeSeconds, bool OneSessionPerAccount, int CacheSeconds);

/// <summary>
/// Who may reach the operator's pages ("/admin", "/metrics"): loopback callers only, unless <paramref name="AllowRemote"/>;
/// the packets an hour past which the console flags an account (real play hands out about one a minute at most), and the
/// new accounts a day past which it flags a client address (a household has a few players).
/// </summary>
public sealed record OperatorRules(bool AllowRemote, long FlagPacketsPerHour, long FlagGuestsPerDay);

/// <summary>A token bucket: <paramref name="Burst"/> requests at once, refilled at <paramref name="PerSecond"/>.</summary>
public sealed record RateLimit(double PerSecond, int Burst);

/// <summary>Request rates per user and per client address; over a rate the reply is the endpoint's refusal.</summary>
public sealed record RateLimits(RateLimit PacketsPerUser, RateLimit PacketsPerAddress, RateLimit LoginsPerAddress,
    RateLimit LoginsPerUser, RateLimit GuestsPerAddress);

/// <summary>Withdrawal rules and the account values sent with every account reply.</summary>
public sealed record AccountConfig(
    JsonArray MoneyCfg, long AmountLimitPer, long TimesLimitPer, double Scaling, long ExtractMin);

/// <summary>
/// What the service hands out: switch values ("GameCfg"), packet amounts per scene id,
/// withdrawal rules and recommended games. Read from an optional JSON file; every value it
/// leaves out keeps its default.
/// </summary>
public sealed class RewardConfig
{
    public const string FileName = "reward-config.json";
    public const long MaxPacketAmount = 100_000_000;

    public JsonObject GameCfg { get; }
    public IReadOnlyDictionary<string, PacketScene> Packets { get; }
    public AccountConfig Account { get; }
    public IReadOnlyDictionary<int, JsonObject> Recommendations { get; }
    public SessionRules Sessions { get; }
    public RateLimits Rates { get; }
    public OperatorRules Operator { get; }

    /// <summary>A default day's budget of a scene: what 200 won levels a day use (with their bubbles, sign-in and rain) is about 500 packets.</summary>
    public const long DefaultDailyCount = 1000;

    private RewardConfig(JsonObject gameCfg, IReadOnlyDictionary<string, PacketScene> packets,
        AccountConfig account, IReadOnlyDictionary<int, JsonObject> recommendations, SessionRules sessions, RateLimits rates,
        OperatorRules operatorRules)
    {
        Operator = operatorRules;
        GameCfg = gameCfg;
        Packets = packets;
        Account = account;
        Recommendations = recommendations;
        Sessions = sessions;
        Rates = rates;
    }

    public static RewardConfig Defaults => FromJson(new JsonObject());

    public static RewardConfig Load(string? path) =>
        path is not null && File.Exists(path) ? Parse(File.ReadAllText(path), path) : Defaults;

    public static RewardConfig Parse(string json, string source = "configuration")
    {
        try
        {
            var root = JsonNode.Parse(json) as JsonObject
                ?? throw new InvalidDataException("the top level must be a JSON object");
            return FromJson(root);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or InvalidDataException)
        {
            throw new InvalidDataException($"{source}: {e.Message}", e);
        }
    }

    private static RewardConfig FromJson(JsonObject root)
    {
        var gameCfg = DefaultGameCfg();
        if (root["gameCfg"] is JsonObject overrides)
            foreach (var (key, value) in overrides)
                gameCfg[key] = value?.DeepClone();

        var packets = new Dictionary<string, PacketScene>
        {
            ["1"] = ReadScene("1", new JsonObject { ["min"] = 100L, ["max"] = 300L, ["oncePerUser"] = true }), // new-player packet
            ["2"] = ReadScene("2", new JsonObject { ["min"] = 1L, ["max"] = 60L }), // level, login, bubble, sign-in and rain packets
        };
        if (root["packets"] is JsonObject scenes)
            foreach (var (sceneId, node) in scenes)
                packets[sceneId] = ReadScene(sceneId, node as JsonObject
                    ?? throw new InvalidDataException($"packets.{sceneId} must be an object"));

        var account = ReadAccount(root["account"] as JsonObject ?? new JsonObject());

        var recommendations = new Dictionary<int, JsonObject>();
        if (root["recommendations"] is JsonObject games)
            foreach (var (position, node) in games)
            {
                if (!int.TryParse(position, out int pos) || pos <= 0 || node is not JsonObject game)
                    throw new InvalidDataException($"recommendations.{position}: a positive position with a game object is expected");
                recommendations[pos] = (JsonObject)game.DeepClone();
            }

        return new RewardConfig(gameCfg, packets, account, recommendations,
            ReadSessions(root["sessions"] as JsonObject ?? new JsonObject()),
            ReadRates(root["rateLimits"] as JsonObject ?? new JsonObject()),
            new OperatorRules(
                AllowRemote: root["operator"]?["allowRemote"]?.GetValue<bool>() ?? false,
                FlagPacketsPerHour: root["operator"]?["flagPacketsPerHour"]?.GetValue<long>() ?? 120,
                FlagGuestsPerDay: root["operator"]?["flagGuestsPerDay"]?.GetValue<long>() ?? 10));
    }

    private static SessionRules ReadSessions(JsonObject node)
    {
        double days = node["lifetimeDays"]?.GetValue<double>() ?? 30;
        var rules = new SessionRules(
            LifetimeSeconds: (long)(days * 86400),
            OneSessionPerAccount: node["oneSessionPerAccount"]?.GetValue<bool>() ?? true,
            CacheSeconds: node["cacheSeconds"]?.GetValue<int>() ?? 5);
        if (rules.LifetimeSeconds < 60 || days > 3650 || rules.CacheSeconds is < 0 or > 3600)
            throw new InvalidDataException("sessions: lifetimeDays from 60 s to 3650 days and cacheSeconds from 0 to 3600 are required");
        return rules;
    }

    private static RateLimits ReadRates(JsonObject node)
    {
        RateLimit Read(string name, double perSecond, int burst)
        {
            var limit = node[name] is JsonObject o
                ? new RateLimit(o["perSecond"]?.GetValue<double>() ?? perSecond, o["burst"]?.GetValue<int>() ?? burst)
                : new RateLimit(perSecond, burst);
            if (limit.PerSecond is <= 0 or > 1_000_000 || limit.Burst is < 1 or > 1_000_000)
                throw new InvalidDataException($"rateLimits.{name}: 0 < perSecond <= 1000000 and 1 <= burst <= 1000000 are required");
            return limit;
        }
        // A player opens a packet every few seconds at most; a household behind one address is a few players;
        // the game logs in once per start.
        return new RateLimits(
            PacketsPerUser: Read("packetsPerUser", 10, 50),
            PacketsPerAddress: Read("packetsPerAddress", 100, 500),
            LoginsPerAddress: Read("loginsPerAddress", 1, 30),
            LoginsPerUser: Read("loginsPerUser", 0.2, 10),
            GuestsPerAddress: Read("guestsPerAddress", 1.0 / 60, 20));
    }

    private static JsonObject DefaultGameCfg() => new()
    {
        ["showBonus"] = true,
        ["closePacketTimes"] = 2,
        ["pass_Ad_Gap"] = 0,
        ["pass_Ad_level"] = new JsonArray(),
        ["fail_Ad_Gap"] = 0,
        ["fail_Ad_level"] = new JsonArray(),
        ["leave_Ad_Gap"] = 5,
        ["bubblePackTime"] = new JsonArray(30, 60, 120),
        ["DoubleRedPack_Gap"] = 0,
        ["DoubleRedPack_Level"] = new JsonArray(),
        ["interstitialVideoGap"] = 60,
        ["fiveStars"] = 1,
        ["phoneOpen"] = 1,
    };

    private static PacketScene ReadScene(string sceneId, JsonObject node)
    {
        long min = node["min"]?.GetValue<long>() ?? 1;
        long max = node["max"]?.GetValue<long>() ?? min;
        bool once = node["oncePerUser"]?.GetValue<bool>() ?? false;
        if (sceneId.Length is 0 or > 16 || min < 1 || max < min || max > MaxPacketAmount)
            throw new InvalidDataException($"packets.{sceneId}: 1 <= min <= max <= {MaxPacketAmount} is required");
        long dailyCount = node["dailyCount"]?.GetValue<long>() ?? DefaultDailyCount;
        long dailyAmount = node["dailyAmount"]?.GetValue<long>() ?? dailyCount * max;
        if (dailyCount < 1 || dailyAmount < max || dailyCount > 100_000_000 || dailyAmount > 100 * MaxPacketAmount * 1000)
            throw new InvalidDataException($"packets.{sceneId}: dailyCount >= 1 and dailyAmount >= max are required");
        return new PacketScene(min, max, once, dailyCount, dailyAmount);
    }

    private static AccountConfig ReadAccount(JsonObject node)
    {
        var moneyCfg = node["moneyCfg"] is JsonArray list
            ? (JsonArray)list.DeepClone()
            : new JsonArray(30, 100, 500, 1000, 2000);
        var account = new AccountConfig(
            moneyCfg,
            AmountLimitPer: node["amountLimitPer"]?.GetValue<long>() ?? 20000,
            TimesLimitPer: node["timesLimitPer"]?.GetValue<long>() ?? 5,
            Scaling: node["scaling"]?.GetValue<double>() ?? 1,
            ExtractMin: node["extractMin"]?.GetValue<long>() ?? 1);
        if (account.AmountLimitPer < 1 || account.TimesLimitPer < 1 || account.ExtractMin < 1)
            throw new InvalidDataException("account: amountLimitPer, timesLimitPer and extractMin must be positive");
        return account;
    }
}
