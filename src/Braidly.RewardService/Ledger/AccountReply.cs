/*
 * Turns an account, the configured limits and a day number into the client's JSON, taking today's
 * counters through WithdrawRules so that an earlier day's read as zero.
 */
using System.Text.Json.Nodes;
using Braidly.RewardService.Settings;
using Braidly.RewardService.Storage;

namespace Braidly.RewardService.Ledger;

/// <summary>The account object the client reads after a game-web login, a reception and a withdrawal.</summary>
public static class AccountReply
{
    /// <summary>
    /// A JsonNode can have only one parent, so moneyCfg is cloned for each reply.
    /// </summary>
    public static JsonObject Build(Account account, AccountConfig rules, long today) => new()
    {
        ["userMoney"] = account.Balance.ToString(),
        ["drawMoney"] = account.Drawn.ToString(),
        ["continueDays"] = account.ContinueDays,
        ["timesPer"] = WithdrawRules.TimesOn(account, today),
        ["amountPer"] = WithdrawRules.AmountOn(account, today),
        ["extractDay"] = account.ExtractDays,
        ["moneyCfg"] = rules.MoneyCfg.DeepClone(),
        ["amountLimitPer"] = rules.AmountLimitPer,
        ["scaling"] = rules.Scaling,
        ["timesLimitPer"] = rules.TimesLimitPer,
    };
}
