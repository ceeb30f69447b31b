/*
 * Answers the requests that read configuration or probe the storage, without writing to the
 * ledger. Each handler returns the success reply and signals trouble by throwing, which RewardApi
 * turns into a refusal.
 */
using System.Text.Json.Nodes;
using Braidly.RewardService.Identity;

namespace Braidly.RewardService.Http;

/// <summary>Switches, recommended games and the health check.</summary>
public static class ConfigHandlers
{
    public const int MaxPositions = 32;

    /// <summary>"/game/mobile/stat/gameUnifySwitch": "ret" 0 is success here.</summary>
    public static async Task<JsonObject> SwitchesAsync(RewardContext context, QueryInput query)
    {
        // The result is not used: a failed check can stop the request only by throwing.
        await Authenticator.AuthenticateAsync(context, query);
        return new JsonObject
        {
            ["ret"] = 0,
            ["msg"] = "",
            ["VideoShareSwitch"] = new JsonObject { ["GameCfg"] = context.Config.GameCfg.DeepClone() },
        };
    }

    /// <summary>"/wx/getJumpInfo": the configured games of the asked positions ("1|2|"), under "data2".</summary>
    public static async Task<JsonObject> RecommendationsAsync(RewardContext context, QueryInput query)
    {
        await Authenticator.AuthenticateAsync(context, query);
        // The limit of 192 characters is 32 positions of five digits, each with its separator.
        string positions = query.Required("position", 6 * MaxPositions, c => QueryInput.IsDigit(c) || c == '|');
        // Read only for its shape check; the value is dropped.
        query.OptionalNumber("interfaceVer", 4);
        string[] parts = positions.Split('|', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is 0 or > MaxPositions || parts.Any(p => p.Length > 5))
            throw new RequestRejected("bad position");

        // Duplicates go after parsing, so "1|01|2" looks up 1 and 2. A position without a
        // configured game is left out, and "data2" may be empty. The clone is needed because a
        // JSON node can have only one parent and the configured one serves many replies.
        var games = new JsonObject();
        foreach (int position in parts.Select(int.Parse).Distinct())
            if (context.Config.Recommendations.TryGetValue(position, out var game))
                games[position.ToString()] = game.DeepClone();
        return new JsonObject { ["ret"] = 1, ["msg"] = "", ["data2"] = games };
    }

    /// <summary>"/healthz": the storage answers.</summary>
    public static async Task<JsonObject> HealthAsync(RewardContext context, QueryInput query)
    {
        // A storage failure throws here and becomes a "ret" 0 reply.
        await context.Store.PingAsync();
        return new JsonObject { ["ret"] = 1, ["msg"] = "ok" };
    }
}
