/*
 * Turns the store's operations on users, sessions, packets, withdrawals and audit entries into
 * parameterised SQL. A public method passes a lambda to ReadAsync or WriteAsync, which supply the
 * connection, and the lambda goes through Execute, Scalar, FirstRow or Rows, which build a
 * command, run it and hand it back. What is written inside one WriteAsync lambda commits or rolls
 * back together, so an exception thrown there undoes the steps before it. MigrateAsync has to run
 * first, because the other operations expect its tables. The state kept in memory here is a cache
 * of sessions, which can lag behind the database by the age its caller allows.
 */
using System.Collections.Concurrent;
using System.Data.Common;
using Braidly.RewardService.Ledger;
using Braidly.RewardService.Settings;

namespace Braidly.RewardService.Storage;

/// <summary>
/// The ledger in portable SQL. A subclass supplies connections, the write transaction and the
/// few words where the dialects differ. Every money change is one write transaction that first
/// takes the row it changes (a conditional UPDATE, or the account row locked for update), so
/// concurrent requests can neither credit a packet twice nor overdraw an account.
/// </summary>
public abstract class SqlRewardStore : IRewardStore
{
    /// <summary>
    /// The order matters: ReadAccount picks these columns by position, for plain SELECTs and for
    /// RETURNING alike. A column added or moved here must change there too.
    /// </summary>
    private const string AccountColumns =
        "id, balance, drawn, withdrawn, login_day, continue_days, extract_day, extract_days, times_today, amount_today";

    /// <summary>Runs read-only work on an open connection.</summary>
    protected abstract Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work);

    /// <summary>Runs work inside one write transaction and commits it; rolls back when the work throws.</summary>
    protected abstract Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work);

    /// <summary>Appended to a SELECT that takes a row for update (empty where the transaction already holds the write lock).</summary>
    protected abstract string LockRowSuffix { get; }

    /// <summary>Column type of an auto-numbered key.</summary>
    protected abstract string IdColumnType { get; }

    /// <summary>Column type of a 64-bit integer.</summary>
    protected abstract string IntegerType { get; }

    /// <summary>A statement run first in the migration transaction so that nodes starting together migrate one after another.</summary>
    protected virtual string? MigrationLockStatement => null;

    /// <summary>
    /// The position in this list is the schema version: the first block leads to version 1, the
    /// second to version 2. A database runs just the blocks above its recorded version, so an edit
    /// to a block it has already passed does not reach it; a schema change belongs in a new block
    /// at the end. The list is an instance property because the column types come from the
    /// subclass.
    /// </summary>
    private IReadOnlyList<string[]> Migrations => new[]
    {
        new[]
        {
            $@"CREATE TABLE users (
                id {IdColumnType}, name TEXT NOT NULL UNIQUE, password_hash TEXT NOT NULL, created_at {IntegerType} NOT NULL,
                balance {IntegerType} NOT NULL DEFAULT 0 CHECK (balance >= 0),
                drawn {IntegerType} NOT NULL DEFAULT 0, withdrawn {IntegerType} NOT NULL DEFAULT 0,
                login_day {IntegerType} NOT NULL DEFAULT 0, continue_days {IntegerType} NOT NULL DEFAULT 0,
                extract_day {IntegerType} NOT NULL DEFAULT 0, extract_days {IntegerType} NOT NULL DEFAULT 0,
                times_today {IntegerType} NOT NULL DEFAULT 0, amount_today {IntegerType} NOT NULL DEFAULT 0)",
            $"CREATE TABLE sessions (token_hash TEXT PRIMARY KEY, user_id {IntegerType} NOT NULL, key_hash TEXT NOT NULL, login_time {IntegerType} NOT NULL)",
            $"CREATE TABLE used_signs (sign TEXT PRIMARY KEY, seen_at {IntegerType} NOT NULL)",
            "CREATE INDEX used_signs_seen ON used_signs (seen_at)",
            $@"CREATE TABLE red_packets (
                red_key TEXT PRIMARY KEY, user_id {IntegerType} NOT NULL, scene_id TEXT NOT NULL,
                amount {IntegerType} NOT NULL CHECK (amount > 0), created_at {IntegerType} NOT NULL, received_at {IntegerType})",
            "CREATE INDEX red_packets_owner ON red_packets (user_id, scene_id)",
            $@"CREATE TABLE withdrawals (
                id {IdColumnType}, user_id {IntegerType} NOT NULL, amount {IntegerType} NOT NULL CHECK (amount > 0),
                extract_type {IntegerType} NOT NULL, wx_app_id TEXT NOT NULL, description TEXT NOT NULL, created_at {IntegerType} NOT NULL)",
            "CREATE INDEX withdrawals_owner ON withdrawals (user_id, id)",
        },
        new[]
        {
            // The client's id of a withdrawal and the reply it got, so that a resend is answered without paying again.
            "ALTER TABLE withdrawals ADD COLUMN request_id TEXT",
            "ALTER TABLE withdrawals ADD COLUMN reply TEXT",
            "CREATE UNIQUE INDEX withdrawals_request ON withdrawals (user_id, request_id)",
        },
        new[]
        {
            // Packets and their sum handed to a user out of a scene on one day; a row per user and scene, reset by the day.
            $@"CREATE TABLE mint_budget (
                user_id {IntegerType} NOT NULL, scene_id TEXT NOT NULL, day {IntegerType} NOT NULL,
                packets {IntegerType} NOT NULL, amount {IntegerType} NOT NULL, PRIMARY KEY (user_id, scene_id))",
            "CREATE INDEX sessions_user ON sessions (user_id)",
        },
        new[]
        {
            // The operator's review of withdrawals (requested, approved, paid, refused with a reason) and every operator action.
            "ALTER TABLE withdrawals ADD COLUMN status TEXT NOT NULL DEFAULT 'requested'",
            "ALTER TABLE withdrawals ADD COLUMN reason TEXT NOT NULL DEFAULT ''",
            "CREATE INDEX withdrawals_status ON withdrawals (status, id)",
            "CREATE INDEX red_packets_received ON red_packets (user_id, received_at)",
            "CREATE INDEX red_packets_created ON red_packets (created_at)",
            $@"CREATE TABLE audit (
                id {IdColumnType}, at {IntegerType} NOT NULL, operator TEXT NOT NULL, action TEXT NOT NULL,
                subject TEXT NOT NULL, before TEXT NOT NULL, after TEXT NOT NULL)",
        },
        new[]
        {
            // The address a guest account was made from, so that the console can show addresses making many.
            "ALTER TABLE users ADD COLUMN created_from TEXT NOT NULL DEFAULT ''",
            "CREATE INDEX users_created ON users (created_at)",
        },
    };

    /// <summary>
    /// Applies the missing blocks in one transaction, so a failing statement leaves both the schema
    /// and its recorded version as they were. A database at version 3, for example, runs
    /// Migrations[3] and Migrations[4] and ends at 5; one already at 5 skips the loop.
    /// </summary>
    public Task MigrateAsync() => WriteAsync(async (c, t) =>
    {
        // Has to come before the version is read, or two nodes could read the same version and
        // both run the same block.
        if (MigrationLockStatement is { } lockStatement)
            await Execute(c, t, lockStatement);
        await Execute(c, t, $"CREATE TABLE IF NOT EXISTS schema_version (version {IntegerType} NOT NULL)");
        // MAX over an empty table gives NULL, which COALESCE turns into 0, so a new database
        // starts with the first block.
        long version = await Scalar(c, t, "SELECT COALESCE(MAX(version), 0) FROM schema_version") ?? 0;
        for (int next = (int)version + 1; next <= Migrations.Count; next++)
        {
            foreach (string statement in Migrations[next - 1])
                await Execute(c, t, statement);
            // The old version is deleted before the new one is inserted, which keeps a single row
            // in the table.
            await Execute(c, t, "DELETE FROM schema_version");
            await Execute(c, t, "INSERT INTO schema_version (version) VALUES (@v)", ("v", next));
        }
        // WriteAsync wants a result; this one carries no meaning.
        return 0;
    });

    /// <summary>
    /// The insert itself is the test for a repeat. A separate SELECT beforehand would let two
    /// logins with the same sign both find it unused.
    /// </summary>
    public Task<bool> RecordSignAsync(string sign, long now, long forgetBefore) => WriteAsync(async (c, t) =>
    {
        // Signs seen exactly at forgetBefore are kept. Once a sign is deleted here it counts as
        // new again, so forgetBefore must not be later than the oldest time at which a sign would
        // still be accepted.
        await Execute(c, t, "DELETE FROM used_signs WHERE seen_at < @before", ("before", forgetBefore));
        // One affected row means the sign was stored; a conflict on the primary key affects none
        // and gives false.
        return await Execute(c, t, "INSERT INTO used_signs (sign, seen_at) VALUES (@s, @n) ON CONFLICT (sign) DO NOTHING",
            ("s", sign), ("n", now)) == 1;
    });

    /// <summary>
    /// On a taken name DO NOTHING inserts no row, so RETURNING yields none and Scalar gives null.
    /// The money and day columns start from their default of 0.
    /// </summary>
    public Task<long?> CreateUserAsync(string name, string passwordHash, long now, string createdFrom) => WriteAsync((c, t) =>
        Scalar(c, t,
            "INSERT INTO users (name, password_hash, created_at, created_from) VALUES (@n, @h, @now, @from) ON CONFLICT (name) DO NOTHING RETURNING id",
            ("n", name), ("h", passwordHash), ("now", now), ("from", createdFrom)));

    /// <summary>
    /// The name is compared as it is passed, with no change of case or trimming here. Null means
    /// that no user has it.
    /// </summary>
    public Task<UserCredentials?> FindUserAsync(string name) => ReadAsync(c =>
        FirstRow(c, null, "SELECT id, password_hash FROM users WHERE name = @n",
            r => new UserCredentials(r.GetInt64(0), r.GetString(1)), ("n", name)));

    public async Task CreateSessionAsync(string tokenHash, long userId, string keyHash, long loginTime, bool endEarlier, long expiredBefore)
    {
        // Old sessions go and the new one arrives in one transaction, so a failed insert does not
        // leave the user logged out.
        await WriteAsync(async (c, t) =>
        {
            if (endEarlier)
                await Execute(c, t, "DELETE FROM sessions WHERE user_id = @u", ("u", userId));
            else
                await Execute(c, t, "DELETE FROM sessions WHERE user_id = @u AND login_time < @before", ("u", userId), ("before", expiredBefore));
            return await Execute(c, t, "INSERT INTO sessions (token_hash, user_id, key_hash, login_time) VALUES (@t, @u, @k, @time)",
                ("t", tokenHash), ("u", userId), ("k", keyHash), ("time", loginTime));
        });
        // Runs after the commit: if entries were removed earlier, a concurrent lookup could read
        // the old row and cache it again. ConcurrentDictionary allows removal while it is being
        // enumerated. This reaches only the memory of this process; other nodes notice through the
        // maxAge of FindSessionAsync.
        if (endEarlier)
            foreach (var (hash, cached) in _sessions)
                if (cached.Session.UserId == userId)
                    _sessions.TryRemove(hash, out _);
    }

    /// <summary>Sessions found are kept in memory (a bounded number) and read again once older than the asked age.</summary>
    public async Task<Session?> FindSessionAsync(string tokenHash, TimeSpan maxAge)
    {
        // A millisecond counter that does not follow changes of the system clock. It is taken
        // before the query, so the time the query needs counts towards the entry's age.
        long now = Environment.TickCount64;
        // With a maxAge of 2 seconds, an entry read at tick 5000 is used up to tick 6999 and read
        // again at 7000. A maxAge of zero fails the strict comparison and goes to the database.
        if (_sessions.TryGetValue(tokenHash, out var known) && now - known.ReadAt < maxAge.TotalMilliseconds)
            return known.Session;
        var session = await ReadAsync(c =>
            FirstRow(c, null, "SELECT user_id, key_hash, login_time FROM sessions WHERE token_hash = @t",
                r => new Session(r.GetInt64(0), r.GetString(1), r.GetInt64(2)), ("t", tokenHash)));
        // A missing session is not cached, so an unknown token costs a query at each call; an
        // outdated entry for it is dropped.
        if (session is null)
        {
            _sessions.TryRemove(tokenHash, out _);
            return null;
        }
        // Emptying the whole cache needs no record of which entry is oldest, and costs only fresh
        // reads, since the database holds the sessions. Concurrent callers may pass the check
        // together, so the limit is approximate.
        if (_sessions.Count >= MaxCachedSessions)
            _sessions.Clear();
        _sessions[tokenHash] = new CachedSession(session, now);
        return session;
    }

    /// <summary>
    /// ReadAt is an Environment.TickCount64 value in milliseconds, not a Unix time like
    /// Session.LoginTime.
    /// </summary>
    private sealed record CachedSession(Session Session, long ReadAt);

    private const int MaxCachedSessions = 100_000;
    /// <summary>
    /// Keyed by the token's hash, as the sessions table is. Requests running in parallel share it,
    /// hence the concurrent dictionary.
    /// </summary>
    private readonly ConcurrentDictionary<string, CachedSession> _sessions = new();

    /// <summary>
    /// Null when the user does not exist. A further login on the same day returns the account
    /// unchanged, so consecutive days are counted once per day however often the game starts.
    /// </summary>
    public Task<Account?> RecordGameLoginAsync(long userId, long today) => WriteAsync(async (c, t) =>
    {
        // The row is taken for update because the new count is worked out in C# from the values
        // read here; another login in between would otherwise be overwritten.
        var account = await LockAccount(c, t, userId);
        if (account is null || account.LoginDay == today)
            return account;
        // The rule needs the account with its previous LoginDay, so it is given the old record,
        // not the updated one.
        var updated = account with { LoginDay = today, ContinueDays = WithdrawRules.ContinueDaysAfterLogin(account, today) };
        await Execute(c, t, "UPDATE users SET login_day = @d, continue_days = @cd WHERE id = @u",
            ("d", today), ("cd", updated.ContinueDays), ("u", userId));
        return updated;
    });

    public Task<Account?> GetAccountAsync(long userId) => ReadAsync(c =>
        FirstRow(c, null, $"SELECT {AccountColumns} FROM users WHERE id = @u", ReadAccount, ("u", userId)));

    /// <summary>
    /// Checks in a fixed order: an earlier packet of the scene first, then the budget, then the
    /// insert. Handing back an existing packet therefore spends nothing from the budget.
    /// </summary>
    public Task<CreateResult> CreatePacketAsync(NewPacket packet, bool oncePerUser, DailyBudget? budget) => WriteAsync(async (c, t) =>
    {
        if (oncePerUser)
        {
            // The account row serves as a lock and its content is ignored. No unique index covers
            // user and scene, so without it two simultaneous requests could both find no earlier
            // packet and both insert one.
            await LockAccount(c, t, packet.UserId);
            // Looks at the oldest packet of the scene. While received_at is NULL its stored key
            // and amount are returned, not those of the new packet; once received, the answer is
            // AlreadyTaken with an empty key and amount 0.
            var earlier = await FirstRow(c, t,
                "SELECT red_key, amount, received_at FROM red_packets WHERE user_id = @u AND scene_id = @s ORDER BY created_at LIMIT 1",
                r => r.IsDBNull(2)
                    ? new CreateResult(CreateOutcome.Existing, r.GetString(0), r.GetInt64(1))
                    : new CreateResult(CreateOutcome.AlreadyTaken, "", 0),
                ("u", packet.UserId), ("s", packet.SceneId));
            if (earlier is not null)
                return earlier;
        }
        // Spending comes before the insert but in the same transaction, so a failing insert gives
        // the budget back. Example with a limit of 3 packets and 100 in amount: a row for day 10
        // with 2 packets and 50 takes another packet of 50 and becomes 3 and 100, after which the
        // next one that day is refused. A packet of 50 on day 11 resets the row to 1 and 50.
        if (budget is not null && !await SpendBudget(c, t, packet, budget))
            return new CreateResult(CreateOutcome.OverBudget, "", 0);
        await Execute(c, t,
            "INSERT INTO red_packets (red_key, user_id, scene_id, amount, created_at) VALUES (@k, @u, @s, @a, @n)",
            ("k", packet.RedKey), ("u", packet.UserId), ("s", packet.SceneId), ("a", packet.Amount), ("n", packet.CreatedAt));
        return new CreateResult(CreateOutcome.Created, packet.RedKey, packet.Amount);
    });

    /// <summary>Counts the packet into its owner's day for the scene; false, changing nothing, when it does not fit.</summary>
    private async Task<bool> SpendBudget(DbConnection c, DbTransaction t, NewPacket packet, DailyBudget budget) =>
        await Scalar(c, t,
            @"INSERT INTO mint_budget (user_id, scene_id, day, packets, amount) VALUES (@u, @s, @d, 1, @a)
              ON CONFLICT (user_id, scene_id) DO UPDATE SET
                packets = CASE WHEN mint_budget.day = @d THEN mint_budget.packets + 1 ELSE 1 END,
                amount = CASE WHEN mint_budget.day = @d THEN mint_budget.amount + @a ELSE @a END,
                day = @d
              WHERE CASE WHEN mint_budget.day = @d THEN mint_budget.packets ELSE 0 END < @count
                AND CASE WHEN mint_budget.day = @d THEN mint_budget.amount ELSE 0 END + @a <= @amount
              RETURNING packets",
            ("u", packet.UserId), ("s", packet.SceneId), ("d", budget.Day), ("a", packet.Amount),
            ("count", budget.Count), ("amount", budget.Amount)) is not null;

    /// <summary>
    /// Claims the packet first and credits the account second, in one transaction, so neither
    /// change is kept without the other.
    /// </summary>
    public Task<ReceiveResult> ReceivePacketAsync(long userId, string redKey, long now) => WriteAsync(async (c, t) =>
    {
        // The condition on received_at makes the claim exclusive: of two simultaneous calls one
        // sets the time and gets the amount, the other matches no row and gets null.
        long? amount = await Scalar(c, t,
            "UPDATE red_packets SET received_at = @n WHERE red_key = @k AND user_id = @u AND received_at IS NULL RETURNING amount",
            ("n", now), ("k", redKey), ("u", userId));
        if (amount is null)
        {
            // Only explains why the claim failed. A packet belonging to another user is reported
            // as NotFound, just like a key that does not exist.
            bool owned = await Scalar(c, t, "SELECT 1 FROM red_packets WHERE red_key = @k AND user_id = @u", ("k", redKey), ("u", userId)) is not null;
            return new ReceiveResult(owned ? ReceiveOutcome.AlreadyReceived : ReceiveOutcome.NotFound, null);
        }
        // Balance and drawn rise by the same amount, which keeps Drawn equal to Balance +
        // Withdrawn. If the account is missing, the exception rolls the claim back and the packet
        // stays unreceived.
        var account = await FirstRow(c, t,
            $"UPDATE users SET balance = balance + @a, drawn = drawn + @a WHERE id = @u RETURNING {AccountColumns}",
            ReadAccount, ("a", amount.Value), ("u", userId))
            ?? throw new InvalidOperationException("packet owner has no account");
        return new ReceiveResult(ReceiveOutcome.Credited, account, amount.Value);
    });

    /// <summary>
    /// Works through lock, repeat check, rules, money, reply and record in that order. A refusal
    /// returns before anything is stored, so its request id can still be used for a later attempt.
    /// </summary>
    public Task<WithdrawResult> WithdrawAsync(WithdrawRequest request, AccountConfig rules, Func<Account, string> reply) => WriteAsync(async (c, t) =>
    {
        // Holding the account row makes withdrawals of one user run one after another, so the
        // repeat check and the rules below see the result of the one before.
        var account = await LockAccount(c, t, request.UserId);
        if (account is null)
            return new WithdrawResult("no such account", null);
        // Must precede the rules. If a user withdraws the whole balance of 500 and the answer is
        // lost, the resend finds 0 left; checked against the rules first, it could be refused
        // although the money had moved. Here it gets the stored reply, with Paid left false.
        var earlier = await FirstRow(c, t,
            "SELECT amount, extract_type, reply FROM withdrawals WHERE user_id = @u AND request_id = @r",
            r => r.GetInt64(0) == request.Amount && r.GetInt64(1) == request.Type
                ? new WithdrawResult(null, r.GetString(2))
                : new WithdrawResult("request id already used", null),
            ("u", request.UserId), ("r", request.RequestId));
        if (earlier is not null)
            return earlier;
        long today = WithdrawRules.DayOf(request.Now);
        // The rules judge the account as it was read under the lock, with today derived from the
        // request's own time.
        if (WithdrawRules.Refusal(account, request.Amount, rules, today) is { } refusal)
            return new WithdrawResult(refusal, null);
        var after = WithdrawRules.Apply(account, request.Amount, today);
        // Balance and withdrawn are changed relative to the stored row, while the day counters are
        // written as the absolute values Apply worked out. The balance condition guards the money
        // once more in the database itself.
        int changed = await Execute(c, t,
            @"UPDATE users SET balance = balance - @a, withdrawn = withdrawn + @a, extract_day = @d, extract_days = @ed,
                times_today = @tt, amount_today = @at WHERE id = @u AND balance >= @a",
            ("a", request.Amount), ("d", after.ExtractDay), ("ed", after.ExtractDays), ("tt", after.TimesToday),
            ("at", after.AmountToday), ("u", request.UserId));
        if (changed != 1)
            return new WithdrawResult("balance too low", null);
        // Called inside the transaction while the account is locked, so the callback should be
        // quick and touch nothing outside; if it throws, the withdrawal is undone.
        string replyText = reply(after);
        // Storing the reply with the request id is what lets a resend be answered with the same
        // text. Status and reason are left to their column defaults, so the withdrawal starts as
        // requested.
        await Execute(c, t,
            @"INSERT INTO withdrawals (user_id, amount, extract_type, wx_app_id, description, created_at, request_id, reply)
                VALUES (@u, @a, @ty, @w, @ds, @n, @r, @reply)",
            ("u", request.UserId), ("a", request.Amount), ("ty", (long)request.Type), ("w", request.WxAppId),
            ("ds", request.Description), ("n", request.Now), ("r", request.RequestId), ("reply", replyText));
        return new WithdrawResult(null, replyText, Paid: true);
    });

    /// <summary>
    /// The bound since is inclusive. Sorting by id gives a definite order even to withdrawals made
    /// in the same second.
    /// </summary>
    public Task<IReadOnlyList<WithdrawalRecord>> ListWithdrawalsAsync(long userId, long since, int limit) => ReadAsync(c =>
        Rows(c, null,
            "SELECT amount, extract_type, created_at, status FROM withdrawals WHERE user_id = @u AND created_at >= @s ORDER BY id DESC LIMIT @l",
            r => new WithdrawalRecord(r.GetInt64(0), (int)r.GetInt64(1), r.GetInt64(2), r.GetString(3)),
            ("u", userId), ("s", since), ("l", (long)limit)));

    private const string SummaryColumns = @"u.id, u.name, u.balance, u.drawn, u.withdrawn,
                 (SELECT COUNT(*) FROM red_packets p WHERE p.user_id = u.id AND p.created_at >= @day),
                 (SELECT MAX(s.login_time) FROM sessions s WHERE s.user_id = u.id)";

    /// <summary>
    /// An empty search matches every account. Otherwise a part of the name or the exact id matches:
    /// "12" finds the name "max12" and account 12, but not account 123 by its id. Wildcards in the
    /// search are escaped, so "a_b" becomes the pattern "%a\_b%" and the underscore stands for
    /// itself.
    /// </summary>
    public Task<IReadOnlyList<AccountSummary>> FindAccountsAsync(string search, long dayStart, int limit) => ReadAsync(c =>
        Rows(c, null,
            $@"SELECT {SummaryColumns}
               FROM users u WHERE @q = '' OR u.name LIKE @pattern ESCAPE '\' OR CAST(u.id AS TEXT) = @q ORDER BY u.id DESC LIMIT @l",
            ReadSummary, ("q", search), ("pattern", "%" + EscapeLike(search) + "%"), ("day", dayStart), ("l", (long)limit)));

    public Task<AccountSummary?> GetAccountSummaryAsync(long userId, long dayStart) => ReadAsync(c =>
        FirstRow(c, null, $"SELECT {SummaryColumns} FROM users u WHERE u.id = @u", ReadSummary, ("u", userId), ("day", dayStart)));

    private static AccountSummary ReadSummary(DbDataReader r) => new(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3),
        r.GetInt64(4), r.GetInt64(5), r.IsDBNull(6) ? null : r.GetInt64(6));

    /// <summary>The search text as a literal inside a LIKE pattern (a backslash escapes, as the ESCAPE clause names).</summary>
    private static string EscapeLike(string text) => text.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_");

    /// <summary>
    /// Packets appear at the time they were received, not created, and unreceived ones are left
    /// out; refused withdrawals stay in the list with their status. Credits carry the id 0, so
    /// within the same second withdrawals come before them.
    /// </summary>
    public Task<IReadOnlyList<LedgerEntry>> ListLedgerAsync(long userId, int offset, int limit) => ReadAsync(c =>
        Rows(c, null,
            @"SELECT at, kind, amount, status, reason, id FROM (
                SELECT received_at AS at, 'credit' AS kind, amount, 'received' AS status, '' AS reason, 0 AS id
                  FROM red_packets WHERE user_id = @u AND received_at IS NOT NULL
                UNION ALL
                SELECT created_at, 'withdrawal', amount, status, reason, id FROM withdrawals WHERE user_id = @u) entries
              ORDER BY at DESC, id DESC LIMIT @l OFFSET @o",
            r => new LedgerEntry(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetString(3), r.GetString(4), r.GetInt64(5)),
            ("u", userId), ("l", (long)limit), ("o", (long)offset)));

    /// <summary>
    /// Null is passed as an empty string, which switches the status filter off, so no NULL has to
    /// be compared in SQL.
    /// </summary>
    public Task<IReadOnlyList<WithdrawalReview>> ListWithdrawalsByStatusAsync(string? status, int limit) => ReadAsync(c =>
        Rows(c, null,
            @"SELECT w.id, w.user_id, u.name, w.amount, w.extract_type, w.created_at, w.status, w.reason
              FROM withdrawals w JOIN users u ON u.id = w.user_id
              WHERE @s = '' OR w.status = @s ORDER BY w.id DESC LIMIT @l",
            ReadReview, ("s", status ?? ""), ("l", (long)limit)));

    /// <summary>
    /// Checks the decision against the current status, then changes the status, returns the money
    /// if refused, and writes the audit entry, in one transaction.
    /// </summary>
    public Task<WithdrawalReview?> DecideWithdrawalAsync(long id, string decision, string reason,
        Func<WithdrawalReview, WithdrawalReview, AuditEntry> audit) => WriteAsync(async (c, t) =>
    {
        // Lists the statuses each decision may start from. Paid and refused appear on no
        // right-hand side, so both are final. An unknown decision throws before any row is read.
        string[] from = decision switch
        {
            WithdrawalStatus.Approved => [WithdrawalStatus.Requested],
            WithdrawalStatus.Paid => [WithdrawalStatus.Approved],
            WithdrawalStatus.Refused => [WithdrawalStatus.Requested, WithdrawalStatus.Approved],
            _ => throw new ArgumentException($"unknown decision {decision}", nameof(decision)),
        };
        // Read for update, so when two operators decide at once the second sees the status the
        // first one left and is judged by that.
        var before = await FirstRow(c, t,
            $@"SELECT w.id, w.user_id, u.name, w.amount, w.extract_type, w.created_at, w.status, w.reason
               FROM withdrawals w JOIN users u ON u.id = w.user_id WHERE w.id = @id{LockRowSuffix}",
            ReadReview, ("id", id));
        if (before is null || !from.Contains(before.Status))
            return null;
        // The reason is replaced with each decision, so the text of an earlier one survives only
        // where the audit entry holds it.
        await Execute(c, t, "UPDATE withdrawals SET status = @to, reason = @r WHERE id = @id", ("to", decision), ("r", reason), ("id", id));
        // Moves the amount from withdrawn back to balance and leaves drawn alone: with balance
        // 200, withdrawn 300 and a refused amount of 100 the account ends at 300 and 200, still
        // 500 together. The counters of the withdrawal day are not changed.
        if (decision == WithdrawalStatus.Refused)
            await Execute(c, t, "UPDATE users SET balance = balance + @a, withdrawn = withdrawn - @a WHERE id = @u",
                ("a", before.Amount), ("u", before.UserId));
        var after = before with { Status = decision, Reason = reason };
        // The callback runs before the commit, so a decision whose audit entry cannot be built or
        // stored does not take effect.
        await InsertAudit(c, t, audit(before, after));
        return after;
    });

    /// <summary>
    /// Both queries that return reviews must select their columns in this order.
    /// </summary>
    private static WithdrawalReview ReadReview(DbDataReader r) => new(r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3),
        (int)r.GetInt64(4), r.GetInt64(5), r.GetString(6), r.GetString(7));

    /// <summary>
    /// Integer division of Unix seconds by 86400 gives the UTC day: 172799 falls on day 1 and
    /// 172800 on day 2. Days without packets give no row. The cast is there because PostgreSQL sums
    /// 64-bit integers as numeric, which GetInt64 does not read.
    /// </summary>
    public Task<IReadOnlyList<DailyPackets>> CountPacketsPerDayAsync(long fromDay) => ReadAsync(c =>
        Rows(c, null,
            @"SELECT created_at / 86400 AS day, COUNT(*), CAST(SUM(amount) AS BIGINT) FROM red_packets
              WHERE created_at >= @from GROUP BY created_at / 86400 ORDER BY day",
            r => new DailyPackets(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)), ("from", fromDay * 86400)));

    /// <summary>
    /// Packets are counted per user before the join, so only accounts above the threshold are
    /// looked up. The threshold itself is not enough: with 10, an account appears from its 11th
    /// packet on. The count fills PacketsToday although it runs from since.
    /// </summary>
    public Task<IReadOnlyList<AccountSummary>> FindBusyAccountsAsync(long since, long threshold, int limit) => ReadAsync(c =>
        Rows(c, null,
            @"SELECT u.id, u.name, u.balance, u.drawn, u.withdrawn, busy.n,
                 (SELECT MAX(s.login_time) FROM sessions s WHERE s.user_id = u.id)
              FROM (SELECT user_id, COUNT(*) AS n FROM red_packets WHERE created_at >= @since GROUP BY user_id HAVING COUNT(*) > @t) busy
              JOIN users u ON u.id = busy.user_id ORDER BY busy.n DESC LIMIT @l",
            r => new AccountSummary(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4), r.GetInt64(5),
                r.IsDBNull(6) ? null : r.GetInt64(6)),
            ("since", since), ("t", threshold), ("l", (long)limit)));

    /// <summary>
    /// Accounts without an address hold the empty default and are skipped; otherwise they would
    /// form one large group of their own.
    /// </summary>
    public Task<IReadOnlyList<GuestAddress>> FindGuestAddressesAsync(long since, long threshold, int limit) => ReadAsync(c =>
        Rows(c, null,
            @"SELECT created_from, COUNT(*) FROM users WHERE created_at >= @since AND created_from <> ''
              GROUP BY created_from HAVING COUNT(*) > @t ORDER BY COUNT(*) DESC LIMIT @l",
            r => new GuestAddress(r.GetString(0), r.GetInt64(1)), ("since", since), ("t", threshold), ("l", (long)limit)));

    public Task RecordAuditAsync(AuditEntry entry) => WriteAsync((c, t) => InsertAudit(c, t, entry));

    /// <summary>
    /// Takes the caller's transaction instead of opening one, so DecideWithdrawalAsync can commit
    /// the entry together with the change it describes.
    /// </summary>
    private Task<int> InsertAudit(DbConnection c, DbTransaction t, AuditEntry entry) => Execute(c, t,
        "INSERT INTO audit (at, operator, action, subject, before, after) VALUES (@at, @op, @ac, @su, @b, @af)",
        ("at", entry.At), ("op", entry.Operator), ("ac", entry.Action), ("su", entry.Subject), ("b", entry.Before), ("af", entry.After));

    /// <summary>
    /// Ordered by id, not by time, since several actions can share a second.
    /// </summary>
    public Task<IReadOnlyList<AuditEntry>> ListAuditAsync(int limit) => ReadAsync(c =>
        Rows(c, null, "SELECT at, operator, action, subject, before, after FROM audit ORDER BY id DESC LIMIT @l",
            r => new AuditEntry(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5)),
            ("l", (long)limit)));

    // Read inside one write transaction so that the sums describe one moment of the ledger.
    public Task<LedgerTotals> GetLedgerTotalsAsync() => WriteAsync(async (c, t) => (await FirstRow(c, t,
        @"SELECT CAST(COALESCE(SUM(balance), 0) AS BIGINT), CAST(COALESCE(SUM(drawn), 0) AS BIGINT), CAST(COALESCE(SUM(withdrawn), 0) AS BIGINT),
            (SELECT CAST(COALESCE(SUM(amount), 0) AS BIGINT) FROM red_packets WHERE received_at IS NOT NULL),
            (SELECT CAST(COALESCE(SUM(amount), 0) AS BIGINT) FROM withdrawals WHERE status <> 'refused')
          FROM users",
        r => new LedgerTotals(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4))))!);

    /// <summary>Reads the schema's version: the database answers and holds the ledger's tables.</summary>
    public Task PingAsync() => ReadAsync(c => Scalar(c, null, "SELECT MAX(version) FROM schema_version"));

    public abstract ValueTask DisposeAsync();

    /// <summary>
    /// Useful only inside WriteAsync, as the lock lasts as long as the transaction. The suffix ends
    /// the statement, so nothing can be added after the WHERE clause. Null when the user does not
    /// exist, in which case no row is locked.
    /// </summary>
    private Task<Account?> LockAccount(DbConnection c, DbTransaction t, long userId) =>
        FirstRow(c, t, $"SELECT {AccountColumns} FROM users WHERE id = @u{LockRowSuffix}", ReadAccount, ("u", userId));

    /// <summary>
    /// Positions follow AccountColumns and the parameters of Account; as all ten are 64-bit
    /// integers, a mix-up would compile and run without an error.
    /// </summary>
    private static Account ReadAccount(DbDataReader r) => new(
        r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4),
        r.GetInt64(5), r.GetInt64(6), r.GetInt64(7), r.GetInt64(8), r.GetInt64(9));

    /// <summary>A command for <paramref name="sql"/> on <paramref name="c"/>; a subclass may hand out a prepared one again.</summary>
    protected virtual DbCommand RentCommand(DbConnection c, string sql)
    {
        var command = c.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// The counterpart of RentCommand. A subclass that keeps commands for reuse has to override
    /// this as well, because the base disposes them.
    /// </summary>
    protected virtual ValueTask ReturnCommand(DbCommand command) => command.DisposeAsync();

    private DbCommand Command(DbConnection c, DbTransaction? t, string sql, (string Name, object Value)[] args)
    {
        // A rented command may have been used before, so the transaction is set anew and old
        // parameters are cleared; values left over would otherwise mix with the new ones.
        var command = RentCommand(c, sql);
        command.Transaction = t;
        command.Parameters.Clear();
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    private async Task<int> Execute(DbConnection c, DbTransaction? t, string sql, params (string, object)[] args)
    {
        var command = Command(c, t, sql, args);
        // Gives the number of affected rows, which callers use to tell whether an insert or a
        // conditional update took effect. The command is handed back even when the statement
        // fails.
        try { return await command.ExecuteNonQueryAsync(); }
        finally { await ReturnCommand(command); }
    }

    private async Task<long?> Scalar(DbConnection c, DbTransaction? t, string sql, params (string, object)[] args)
    {
        var command = Command(c, t, sql, args);
        try
        {
            object? value = await command.ExecuteScalarAsync();
            // No row and a NULL value both become null, so callers cannot tell them apart. Convert
            // also accepts narrower integers, such as the one a literal SELECT 1 may return.
            return value is null or DBNull ? null : Convert.ToInt64(value);
        }
        finally { await ReturnCommand(command); }
    }

    private async Task<T?> FirstRow<T>(DbConnection c, DbTransaction? t, string sql, Func<DbDataReader, T> map,
        params (string, object)[] args) where T : class
    {
        var command = Command(c, t, sql, args);
        try
        {
            // The reader is disposed on leaving the try block, before the finally hands the
            // command back, so a reused command has no open reader. T is a class so that null can
            // stand for no row.
            await using var reader = await command.ExecuteReaderAsync();
            return await reader.ReadAsync() ? map(reader) : null;
        }
        finally { await ReturnCommand(command); }
    }

    private async Task<IReadOnlyList<T>> Rows<T>(DbConnection c, DbTransaction? t, string sql, Func<DbDataReader, T> map,
        params (string, object)[] args)
    {
        var command = Command(c, t, sql, args);
        try
        {
            await using var reader = await command.ExecuteReaderAsync();
            // Rows are read into a list while the connection is still open, so callers can use the
            // result after ReadAsync has ended. No match gives an empty list, not null.
            var rows = new List<T>();
            while (await reader.ReadAsync())
                rows.Add(map(reader));
            return rows;
        }
        finally { await ReturnCommand(command); }
    }
}
