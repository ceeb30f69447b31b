using Braidly.RewardService.Settings;
using Braidly.RewardService.Storage;

namespace Braidly.RewardService.Ledger;

/// <summary>The checks a withdrawal passes and the daily counters it leaves behind.</summary>
public static class WithdrawRules
{
    public const long SecondsPerDay = 86400;

    public static long DayOf(long unixSeconds) => unixSeconds / SecondsPerDay;

    public static long TimesOn(Account account, long today) => account.ExtractDay == today ? account.TimesToday : 0;

    public static long AmountOn(Account account, long today) => account.ExtractDay == today ? account.AmountToday : 0;

    /// <summary>Null when <paramref name="amount"/> may be withdrawn today, otherwise the refusal text.</summary>
    public static string? Refusal(Account account, long amount, AccountConfig rules, long today)
    {
        if (amount < rules.ExtractMin) return "amount below the minimum";
        if (amount > account.Balance) return "balance too low";
        if (TimesOn(account, today) >= rules.TimesLimitPer) return "daily withdrawal count reached";
        if (AmountOn(account, today) + amount > rules.AmountLimitPer) return "daily withdrawal amount reached";
        return null;
    }

    /// <summary>The account after withdrawing <paramref name="amount"/> today.</summary>
    public static Account Apply(Account account, long amount, long today) => account with
    {
        Balance = account.Balance - amount,
        Withdrawn = account.Withdrawn + amount,
        ExtractDays = account.ExtractDay == today ? account.ExtractDays : account.ExtractDays + 1,
        ExtractDay = today,
        TimesToday = TimesOn(account, today) + 1,
        AmountToday = AmountOn(account, today) + amount,
    };

    /// <summary>Consecutive login days after a game login today.</summary>
    public static long ContinueDaysAfterLogin(Account account, long today) =>
        account.LoginDay == today ? account.ContinueDays
        : account.LoginDay == today - 1 ? account.ContinueDays + 1
        : 1;
}
