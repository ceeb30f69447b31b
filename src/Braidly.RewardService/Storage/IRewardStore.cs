namespace Braidly.RewardService.Storage;

/// <summary>A player's money account; amounts in hundredths, days counted from 1970-01-01 (UTC).</summary>
public sealed record Account(
    long UserId, long Balance, long Drawn, long Withdrawn,
    long LoginDay, long ContinueDays,
    long ExtractDay, long ExtractDays, long TimesToday, long AmountToday);

public sealed record Session(long UserId, string KeyHash, long LoginTime);

public sealed record UserCredentials(long UserId, string PasswordHash);

public sealed record NewPacket(string RedKey, long UserId, string SceneId, long Amount, long CreatedAt);

public enum CreateOutcome { Created, Existing, AlreadyTaken, OverBudget }

/// <summary>What one user may still be handed out of a scene on <paramref name="Day"/>: packets and their sum.</summary>
public sealed record DailyBudget(long Day, long Count, long Amount);

public sealed record CreateResult(CreateOutcome Outcome, string RedKey, long Amount);

public enum ReceiveOutcome { Credited, NotFound, AlreadyReceived }

/// <summary>The outcome; when credited, the account after it and the packet's amount.</summary>
public sealed record ReceiveResult(ReceiveOutcome Outcome, Account? Account, long Amount = 0);

/// <summary>A withdrawal; <paramref name="RequestId"/> is the client's id of it, the same on every resend.</summary>
public sealed record WithdrawRequest(long UserId, string RequestId, long Amount, int Type, string WxAppId, string Description, long Now);

/// <summary>
/// Either a refusal text or the reply to the withdrawal (the first one's when the request id was seen before);
/// <paramref name="Paid"/> when this request moved the money.
/// </summary>
public sealed record WithdrawResult(string? Refusal, string? Reply, bool Paid = false);

public sealed record WithdrawalRecord(long Amount, int Type, long CreatedAt, string Status);

/// <summary>A withdrawal's course: requested, then approved, then paid; or refused with a reason, which returns the money.</summary>
public static class WithdrawalStatus
{
    public const string Requested = "requested", Approved = "approved", Paid = "paid", Refused = "refused";
}

/// <summary>An account as the operator's list shows it; <paramref name="LastLogin"/> in Unix seconds, none before any.</summary>
public sealed record AccountSummary(long UserId, string Name, long Balance, long Drawn, long Withdrawn, long PacketsToday, long? LastLogin);

/// <summary>One line of an account's ledger: a received packet ("credit") or a withdrawal (with its status and id).</summary>
public sealed record LedgerEntry(long At, string Kind, long Amount, string Status, string Reason, long WithdrawalId);

public sealed record WithdrawalReview(long Id, long UserId, string UserName, long Amount, int Type, long CreatedAt, string Status, string Reason);

public sealed record DailyPackets(long Day, long Count, long Amount);

public sealed record GuestAddress(string Address, long Accounts);

/// <summary>An operator's action: who, when (Unix seconds), what, on what, and the state before and after.</summary>
public sealed record AuditEntry(long At, string Operator, string Action, string Subject, string Before, string After);

/// <summary>Sums over every account, packet and withdrawal (refused ones left out); a sound ledger has
/// ReceivedPackets == Drawn == Balance + Withdrawn and WithdrawalRecords == Withdrawn.</summary>
public sealed record LedgerTotals(long Balance, long Drawn, long Withdrawn, long ReceivedPackets, long WithdrawalRecords);

/// <summary>Everything the service keeps. Each operation is one transaction.</summary>
public interface IRewardStore : IAsyncDisposable
{
    /// <summary>Creates the schema or brings it to the current version.</summary>
    Task MigrateAsync();

    /// <summary>Remembers a login sign; false when it was seen before. Forgets signs older than <paramref name="forgetBefore"/>.</summary>
    Task<bool> RecordSignAsync(string sign, long now, long forgetBefore);

    /// <summary>The new user's id, or null when the name is taken.</summary>
    /// <summary>The new user's id, or null when the name is taken; <paramref name="createdFrom"/> is the client's address.</summary>
    Task<long?> CreateUserAsync(string name, string passwordHash, long now, string createdFrom);

    Task<UserCredentials?> FindUserAsync(string name);

    /// <summary>
    /// Opens a session. With <paramref name="endEarlier"/> every earlier session of the user ends (on every node:
    /// see <see cref="FindSessionAsync"/>); otherwise only the ones that began before <paramref name="expiredBefore"/> are dropped.
    /// </summary>
    Task CreateSessionAsync(string tokenHash, long userId, string keyHash, long loginTime, bool endEarlier, long expiredBefore);

    /// <summary>
    /// The session of a token digest. A session read within <paramref name="maxAge"/> may be answered from
    /// memory, so a session ended by another node is seen within that time; zero reads the database.
    /// </summary>
    Task<Session?> FindSessionAsync(string tokenHash, TimeSpan maxAge);

    /// <summary>Counts the login day (consecutive days) and returns the account.</summary>
    Task<Account?> RecordGameLoginAsync(long userId, long today);

    Task<Account?> GetAccountAsync(long userId);

    /// <summary>Stores a packet; with <paramref name="oncePerUser"/> a second packet of the scene is refused,
    /// or the first one is handed back while it is not yet received. A packet beyond the owner's
    /// <paramref name="budget"/> of the scene for the day is refused (none: no budget).</summary>
    Task<CreateResult> CreatePacketAsync(NewPacket packet, bool oncePerUser, DailyBudget? budget);

    /// <summary>Credits an own packet that was not received before.</summary>
    Task<ReceiveResult> ReceivePacketAsync(long userId, string redKey, long now);

    /// <summary>
    /// Withdraws once per request id: the first request of an id moves the money and stores the reply
    /// <paramref name="reply"/> writes for the account after it; a repeat of the id gets that reply and
    /// changes nothing. A repeat with another amount or type is refused.
    /// </summary>
    Task<WithdrawResult> WithdrawAsync(WithdrawRequest request, Settings.AccountConfig rules, Func<Account, string> reply);

    /// <summary>Newest first.</summary>
    Task<IReadOnlyList<WithdrawalRecord>> ListWithdrawalsAsync(long userId, long since, int limit);

    Task<LedgerTotals> GetLedgerTotalsAsync();

    /// <summary>Accounts whose name holds <paramref name="search"/> or whose id it is (all for ""), newest first.</summary>
    Task<IReadOnlyList<AccountSummary>> FindAccountsAsync(string search, long dayStart, int limit);

    Task<AccountSummary?> GetAccountSummaryAsync(long userId, long dayStart);

    /// <summary>An account's credits and withdrawals, newest first.</summary>
    Task<IReadOnlyList<LedgerEntry>> ListLedgerAsync(long userId, int offset, int limit);

    /// <summary>Withdrawals of one status (all for null), newest first.</summary>
    Task<IReadOnlyList<WithdrawalReview>> ListWithdrawalsByStatusAsync(string? status, int limit);

    /// <summary>
    /// Moves a withdrawal on (requested → approved → paid) or refuses it (from requested or approved), which returns
    /// its amount to the balance; the audit entry is written in the same transaction. Null when the withdrawal is missing or not
    /// in a state the decision follows. <paramref name="audit"/> describes the change from the withdrawal before to after.
    /// </summary>
    Task<WithdrawalReview?> DecideWithdrawalAsync(long id, string decision, string reason, Func<WithdrawalReview, WithdrawalReview, AuditEntry> audit);

    Task RecordAuditAsync(AuditEntry entry);

    /// <summary>Packets created per day (days counted from 1970-01-01, UTC) from <paramref name="fromDay"/> on, oldest first.</summary>
    Task<IReadOnlyList<DailyPackets>> CountPacketsPerDayAsync(long fromDay);

    /// <summary>
    /// Accounts that were handed more than <paramref name="threshold"/> packets since <paramref name="since"/>, most first
    /// (their <see cref="AccountSummary.PacketsToday"/> counts those packets).
    /// </summary>
    Task<IReadOnlyList<AccountSummary>> FindBusyAccountsAsync(long since, long threshold, int limit);

    /// <summary>Client addresses that made more than <paramref name="threshold"/> accounts since <paramref name="since"/>, most first.</summary>
    Task<IReadOnlyList<GuestAddress>> FindGuestAddressesAsync(long since, long threshold, int limit);

    /// <summary>Newest first.</summary>
    Task<IReadOnlyList<AuditEntry>> ListAuditAsync(int limit);

    Task PingAsync();
}
