using System.Text.Json;
using System.Text.Json.Nodes;

namespace Braidly.RewardService.Settings;

/// <summary>Packet amounts of one reward scene, in hundredths, both ends included.</summary>
public sealed record PacketScene(long Min, long Max, bool OncePerUser);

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

    private RewardConfig(JsonObject gameCfg, IReadOnlyDictionary<string, PacketScene> packets,
        AccountConfig account, IReadOnlyDictionary<int, JsonObject> recommendations)
    {
        GameCfg = gameCfg;
        Packets = packets;
        Account = account;
        Recommendations = recommendations;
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
            ["1"] = new(100, 300, OncePerUser: true), // new-player packet
            ["2"] = new(1, 60, OncePerUser: false),   // level, login, bubble, sign-in and rain packets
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

        return new RewardConfig(gameCfg, packets, account, recommendations);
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
        return new PacketScene(min, max, once);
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
