/*
 * Builds the operator console's pages as complete HTML strings from data the caller has already
 * read; it keeps no state and reads no storage itself. Page-building methods format their rows or
 * forms, then pass the result as the body to Page, which wraps it in the shared head, style sheet,
 * header and title. Page inserts that body as it is, so text must go through Encode while the rows
 * are being built. The caller supplies one FormToken per page, and it ends up both in the header's
 * sign-out form and in the page's own POST forms.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Braidly.RewardService.Storage;

namespace Braidly.RewardService.Operator;

/// <summary>
/// The console's pages as server-side HTML: every value is encoded, every form carries the antiforgery token, and
/// the one style sheet is inline (nothing is loaded from elsewhere).
/// </summary>
public static class ConsolePages
{
    /// <summary>
    /// Kept out of the interpolated page template because CSS braces would be read there as
    /// interpolation holes; Page inserts it through one hole instead. The status-* rules match
    /// class names that Ledger and Withdrawals build from the stored status text, so a status
    /// without a rule here, such as approved, shows in the normal text colour.
    /// </summary>
    private const string Style = """
        body{font:14px/1.45 system-ui,sans-serif;margin:0;color:#1d2433;background:#f5f6f8}
        header{background:#23304a;color:#fff;padding:10px 24px;display:flex;gap:18px;align-items:center}
        header a,header button{color:#dfe6f5;text-decoration:none;background:none;border:0;font:inherit;cursor:pointer}
        header strong{margin-right:12px} main{padding:20px 24px;max-width:1100px}
        table{border-collapse:collapse;width:100%;background:#fff} th,td{padding:6px 10px;border-bottom:1px solid #e3e6eb;text-align:left}
        th{background:#eef1f5;font-weight:600} td.n{text-align:right;font-variant-numeric:tabular-nums}
        form.inline{display:inline} input,button{font:inherit;padding:4px 8px} .error{color:#b3261e} .note{color:#1b6e3a}
        .status-refused{color:#b3261e} .status-paid{color:#1b6e3a} .status-requested{color:#8a5a00}
        """;

    /// <summary>
    /// Escapes quotes as well as angle brackets and ampersands, so the result fits inside a
    /// double-quoted attribute as well as between tags.
    /// </summary>
    public static string Encode(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Divides as decimal, so no cent is lost to binary rounding: 12345 gives "123.45" and 5 gives
    /// "0.05". The invariant culture keeps the point as separator whatever the server's locale.
    /// </summary>
    public static string Money(long hundredths) => (hundredths / 100m).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Null gives a dash, while 0 is a real time and prints as 1970-01-01 00:00:00 UTC. Seconds
    /// outside the range of DateTimeOffset throw.
    /// </summary>
    public static string Time(long? unixSeconds) => unixSeconds is { } s
        ? DateTimeOffset.FromUnixTimeSeconds(s).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC"
        : "—";

    /// <summary>A hidden field with the request's antiforgery token.</summary>
    public static string Token(FormToken token) => $"<input type=\"hidden\" name=\"{Encode(token.Field)}\" value=\"{Encode(token.Value)}\">";

    /// <summary>
    /// Encodes the title, used in both the title element and the heading, but not the body, which
    /// is markup by then. A null token leaves the navigation out of the header, which is how SignIn
    /// avoids showing console links and a sign-out button.
    /// </summary>
    public static string Page(string title, string body, FormToken? token) => $"""
        <!doctype html>
        <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{Encode(title)} · Braidly rewards</title><style>{Style}</style></head>
        <body><header><strong>Braidly rewards</strong>{(token is null ? "" : Navigation(token))}</header>
        <main><h1>{Encode(title)}</h1>{body}</main></body></html>
        """;

    /// <summary>
    /// Signing out is a POST form with the token rather than a link, because it changes state and a
    /// plain GET could be triggered by another site or a prefetch.
    /// </summary>
    private static string Navigation(FormToken token) => $"""
        <a href="/admin">Accounts</a><a href="/admin/withdrawals">Withdrawals</a><a href="/admin/packets">Packets per day</a>
        <a href="/admin/flags">Flagged</a><a href="/admin/config">Configuration</a><a href="/admin/audit">Audit log</a>
        <a href="/admin/password">Password</a>
        <form class="inline" method="post" action="/admin/logout">{Token(token)}<button type="submit">Sign out</button></form>
        """;

    /// <summary>
    /// The token goes into the login form only; Page gets null in its place, so the header has no
    /// navigation before sign-in.
    /// </summary>
    public static string SignIn(FormToken token, string? error) => Page("Sign in", $"""
        {(error is null ? "" : $"<p class=\"error\" role=\"alert\">{Encode(error)}</p>")}
        <form method="post" action="/admin/login">{Token(token)}
          <label>Password <input type="password" name="password" autocomplete="current-password" autofocus required></label>
          <button type="submit">Sign in</button>
        </form>
        """, null);

    /// <summary>
    /// The search form uses GET, so the query stays in the address as "q" and needs no token; the
    /// text searched for is put back into the box encoded.
    /// </summary>
    public static string Accounts(string search, IReadOnlyList<AccountSummary> accounts, FormToken token)
    {
        var rows = new StringBuilder();
        foreach (var a in accounts)
            rows.Append($"<tr><td class=\"n\"><a href=\"/admin/accounts/{a.UserId}\">{a.UserId}</a></td><td>{Encode(a.Name)}</td>"
                + $"<td class=\"n\">{Money(a.Balance)}</td><td class=\"n\">{Money(a.Drawn)}</td><td class=\"n\">{Money(a.Withdrawn)}</td>"
                + $"<td class=\"n\">{a.PacketsToday}</td><td>{Time(a.LastLogin)}</td></tr>");
        return Page("Accounts", $"""
            <form method="get" action="/admin"><label>User id or name <input name="q" value="{Encode(search)}"></label>
              <button type="submit">Search</button></form>
            <table><thead><tr><th>User id</th><th>Name</th><th>Balance</th><th>Credited</th><th>Withdrawn</th><th>Packets today</th><th>Last login</th></tr></thead>
            <tbody>{(accounts.Count == 0 ? "<tr><td colspan=\"7\">No account matches.</td></tr>" : rows)}</tbody></table>
            """, token);
    }

    /// <summary>
    /// Pages count from 0 and page 0 is the newest. The caller decides through more whether older
    /// entries exist, since the list alone cannot tell.
    /// </summary>
    public static string Ledger(AccountSummary account, IReadOnlyList<LedgerEntry> entries, int page, bool more, FormToken token)
    {
        var rows = new StringBuilder();
        // The sign comes from the kind, not from the number: "credit" gets a plus and any other
        // kind a minus. Amounts are therefore expected as positive values, or a second sign would
        // appear.
        foreach (var e in entries)
            rows.Append($"<tr><td>{Time(e.At)}</td><td>{Encode(e.Kind)}</td><td class=\"n\">{(e.Kind == "credit" ? "+" : "−")}{Money(e.Amount)}</td>"
                + $"<td class=\"status-{Encode(e.Status)}\">{Encode(e.Status)}</td><td>{Encode(e.Reason)}</td></tr>");
        // Query-only links keep the current account path. On page 1 with more entries they lead to
        // ?page=0 and ?page=2; on page 0 the newer link is left out.
        string pager = (page > 0 ? $"<a href=\"?page={page - 1}\">← newer</a> " : "") + (more ? $"<a href=\"?page={page + 1}\">older →</a>" : "");
        return Page($"Account {account.UserId}", $"""
            <p>{Encode(account.Name)} · balance <strong>{Money(account.Balance)}</strong> · credited {Money(account.Drawn)} ·
              withdrawn {Money(account.Withdrawn)} · packets today {account.PacketsToday} · last login {Time(account.LastLogin)}</p>
            <table><thead><tr><th>Time</th><th>Entry</th><th>Amount</th><th>Status</th><th>Reason</th></tr></thead>
            <tbody>{(entries.Count == 0 ? "<tr><td colspan=\"5\">Nothing yet.</td></tr>" : rows)}</tbody></table><p>{pager}</p>
            """, token);
    }

    public static string Withdrawals(string? status, IReadOnlyList<WithdrawalReview> withdrawals, string? note, FormToken token)
    {
        var rows = new StringBuilder();
        foreach (var w in withdrawals)
        {
            // Offers only the steps that follow the current status: a requested withdrawal can be
            // approved or refused, an approved one marked paid or refused. Any other status gets
            // an empty cell, so a new status has no buttons until it is added here.
            string actions = w.Status switch
            {
                WithdrawalStatus.Requested => Decision(w.Id, "approve", "Approve", token) + Refusal(w.Id, token),
                WithdrawalStatus.Approved => Decision(w.Id, "pay", "Mark paid", token) + Refusal(w.Id, token),
                _ => "",
            };
            // The row id, such as "w17", lets a link with that fragment jump to the withdrawal.
            // Type 0 is shown as wallet and every other value as official account.
            rows.Append($"<tr id=\"w{w.Id}\"><td class=\"n\">{w.Id}</td><td><a href=\"/admin/accounts/{w.UserId}\">{w.UserId}</a> {Encode(w.UserName)}</td>"
                + $"<td class=\"n\">{Money(w.Amount)}</td><td>{(w.Type == 0 ? "wallet" : "official account")}</td><td>{Time(w.CreatedAt)}</td>"
                + $"<td class=\"status-{Encode(w.Status)}\">{Encode(w.Status)}</td><td>{Encode(w.Reason)}</td><td>{actions}</td></tr>");
        }
        // The empty string stands for no filter and matches a null status. The current filter is
        // bold text instead of a link; a status outside this list leaves all five as links.
        string filters = string.Join(" · ", new[] { "", "requested", "approved", "paid", "refused" }.Select(s =>
            s == (status ?? "") ? $"<strong>{(s == "" ? "all" : s)}</strong>" : $"<a href=\"/admin/withdrawals{(s == "" ? "" : "?status=" + s)}\">{(s == "" ? "all" : s)}</a>"));
        return Page("Withdrawals", $"""
            {(note is null ? "" : $"<p class=\"note\" role=\"status\">{Encode(note)}</p>")}<p>{filters}</p>
            <table><thead><tr><th>Id</th><th>Account</th><th>Amount</th><th>To</th><th>Requested</th><th>Status</th><th>Reason</th><th></th></tr></thead>
            <tbody>{(withdrawals.Count == 0 ? "<tr><td colspan=\"8\">None.</td></tr>" : rows)}</tbody></table>
            """, token);
    }

    /// <summary>
    /// The action becomes the last part of the posted path, and both it and the label are written
    /// unencoded, so pass fixed text only. The trailing space separates this button from the
    /// refusal form that follows.
    /// </summary>
    private static string Decision(long id, string action, string label, FormToken token) =>
        $"<form class=\"inline\" method=\"post\" action=\"/admin/withdrawals/{id}/{action}\">{Token(token)}<button type=\"submit\">{label}</button></form> ";

    /// <summary>
    /// A form of its own because refusing also sends a reason. The required and maxlength
    /// attributes are checked by the browser alone, so they do not bind a request made some other
    /// way.
    /// </summary>
    private static string Refusal(long id, FormToken token) =>
        $"<form class=\"inline\" method=\"post\" action=\"/admin/withdrawals/{id}/refuse\">{Token(token)}"
        + "<input name=\"reason\" placeholder=\"reason\" required maxlength=\"200\"><button type=\"submit\">Refuse</button></form>";

    public static string Audit(IReadOnlyList<AuditEntry> entries, FormToken token)
    {
        var rows = new StringBuilder();
        foreach (var e in entries)
            rows.Append($"<tr><td>{Time(e.At)}</td><td>{Encode(e.Operator)}</td><td>{Encode(e.Action)}</td><td>{Encode(e.Subject)}</td>"
                + $"<td>{Encode(e.Before)}</td><td>{Encode(e.After)}</td></tr>");
        return Page("Audit log", $"""
            <table><thead><tr><th>Time</th><th>Who</th><th>Action</th><th>On</th><th>Before</th><th>After</th></tr></thead>
            <tbody>{(entries.Count == 0 ? "<tr><td colspan=\"6\">No operator action yet.</td></tr>" : rows)}</tbody></table>
            """, token);
    }

    /// <summary>
    /// Both lists arrive already filtered; the thresholds are only printed in the explanations and
    /// nothing is compared here.
    /// </summary>
    public static string Flags(long threshold, IReadOnlyList<AccountSummary> accounts, long guestThreshold,
        IReadOnlyList<GuestAddress> addresses, FormToken token)
    {
        var guestRows = new StringBuilder();
        foreach (var a in addresses)
            guestRows.Append($"<tr><td>{Encode(a.Address)}</td><td class=\"n\">{a.Accounts}</td></tr>");
        var rows = new StringBuilder();
        // PacketsToday appears here under the heading "Packets in the hour", so this page relies
        // on the caller having put the hour's count in that property.
        foreach (var a in accounts)
            rows.Append($"<tr><td class=\"n\"><a href=\"/admin/accounts/{a.UserId}\">{a.UserId}</a></td><td>{Encode(a.Name)}</td>"
                + $"<td class=\"n\">{a.PacketsToday}</td><td class=\"n\">{Money(a.Balance)}</td><td>{Time(a.LastLogin)}</td></tr>");
        return Page("Flagged accounts", $"""
            <p>Accounts handed more than {threshold} packets in the last hour (configuration "operator.flagPacketsPerHour").</p>
            <table><thead><tr><th>User id</th><th>Name</th><th>Packets in the hour</th><th>Balance</th><th>Last login</th></tr></thead>
            <tbody>{(accounts.Count == 0 ? "<tr><td colspan=\"5\">No account is flagged.</td></tr>" : rows)}</tbody></table>
            <h2>Addresses making many accounts</h2>
            <p>Client addresses that made more than {guestThreshold} accounts in the last day (configuration "operator.flagGuestsPerDay").</p>
            <table><thead><tr><th>Address</th><th>Accounts made</th></tr></thead>
            <tbody>{(addresses.Count == 0 ? "<tr><td colspan=\"2\">No address is flagged.</td></tr>" : guestRows)}</tbody></table>
            """, token);
    }

    /// <summary>Packets created per day for the last <paramref name="days"/> days, as bars drawn here (SVG) with their figures beside.</summary>
    public static string PacketsPerDay(long today, int days, IReadOnlyList<DailyPackets> counts, FormToken token)
    {
        // Leaves a plot area 850 wide and 200 high, with room at the left for the scale and below
        // for the dates.
        const int width = 900, height = 260, top = 20, bottom = 40, left = 50;
        // Throws if two entries share a day, so the counts must already be grouped by day.
        var byDay = counts.ToDictionary(c => c.Day);
        // The highest bar sets the scale. DefaultIfEmpty keeps Max from throwing on an empty list,
        // and the floor of 1 keeps the height calculation from dividing by zero when there are no
        // packets.
        long most = Math.Max(1, counts.Select(c => c.Count).DefaultIfEmpty(0).Max());
        double slot = (width - left) / (double)days;
        var svg = new StringBuilder($"<svg role=\"img\" aria-label=\"Packets per day\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\" xmlns=\"http://www.w3.org/2000/svg\">");
        svg.Append($"<line x1=\"{left}\" y1=\"{height - bottom}\" x2=\"{width}\" y2=\"{height - bottom}\" stroke=\"#8a93a6\"/>");
        svg.Append($"<text x=\"{left - 6}\" y=\"{top + 4}\" text-anchor=\"end\" font-size=\"11\">{most}</text><text x=\"{left - 6}\" y=\"{height - bottom}\" text-anchor=\"end\" font-size=\"11\">0</text>");
        var rows = new StringBuilder();
        for (int i = 0; i < days; i++)
        {
            // Days are whole days since the Unix epoch. With today 20000 and 30 days the loop runs
            // from 19971 to 20000, so today is the last bar.
            long day = today - days + 1 + i;
            // A day without an entry gives null, which is drawn as a bar of height 0 and left out
            // of the table.
            var count = byDay.GetValueOrDefault(day);
            // With a highest count of 40, a day with 10 packets gets 200 * 10 / 40 = 50. SVG's y
            // grows downwards, so that bar starts at 220 - 50 = 170 and ends on the axis.
            double h = (height - top - bottom) * (count?.Count ?? 0) / (double)most;
            double x = left + i * slot + slot * 0.15;
            string date = DateTimeOffset.FromUnixTimeSeconds(day * 86400).UtcDateTime.ToString("MM-dd", CultureInfo.InvariantCulture);
            // Formatted invariantly because a locale with a decimal comma would write "28,3",
            // which is not a valid SVG length.
            svg.Append(FormattableString.Invariant($"<rect x=\"{x:F1}\" y=\"{height - bottom - h:F1}\" width=\"{slot * 0.7:F1}\" height=\"{h:F1}\" fill=\"#3d6fd1\"><title>{date}: {count?.Count ?? 0}</title></rect>"));
            // Labels about ten dates plus the last day: 30 days give every third bar and the final
            // one. Below 10 days the division yields 0, and Max turns it into 1 so the remainder
            // does not divide by zero.
            if (i % Math.Max(1, days / 10) == 0 || i == days - 1)
                svg.Append(FormattableString.Invariant($"<text x=\"{x + slot * 0.35:F1}\" y=\"{height - bottom + 16}\" text-anchor=\"middle\" font-size=\"11\">{date}</text>"));
            if (count is not null)
                rows.Append($"<tr><td>{date}</td><td class=\"n\">{count.Count}</td><td class=\"n\">{Money(count.Amount)}</td></tr>");
        }
        svg.Append("</svg>");
        return Page("Packets per day", $"""
            <p>Packets created per day (UTC) over the last {days} days.</p>{svg}
            <table><thead><tr><th>Day</th><th>Packets</th><th>Amount</th></tr></thead>
            <tbody>{(rows.Length == 0 ? "<tr><td colspan=\"3\">No packet yet.</td></tr>" : rows)}</tbody></table>
            """, token);
    }

    /// <summary>
    /// The table shows the parsed scenes and the text box shows the raw text; they are separate
    /// arguments and nothing here checks that they agree.
    /// </summary>
    public static string Configuration(string text, IReadOnlyDictionary<string, Settings.PacketScene> scenes, string? message, bool applied, FormToken token)
    {
        var rows = new StringBuilder();
        // Scene ids are sorted as text, so "10" comes before "2"; the order is the same on every
        // request and in every locale.
        foreach (var (id, scene) in scenes.OrderBy(s => s.Key, StringComparer.Ordinal))
            rows.Append($"<tr><td>{Encode(id)}</td><td class=\"n\">{Money(scene.Min)}</td><td class=\"n\">{Money(scene.Max)}</td><td>{(scene.OncePerUser ? "yes" : "no")}</td>"
                + $"<td class=\"n\">{scene.DailyCount}</td><td class=\"n\">{Money(scene.DailyAmount)}</td></tr>");
        return Page("Configuration", $"""
            {(message is null ? "" : $"<p class=\"{(applied ? "note" : "error")}\" role=\"{(applied ? "status" : "alert")}\">{Encode(message)}</p>")}
            <h2>Packets in force</h2>
            <table><thead><tr><th>Scene</th><th>Min</th><th>Max</th><th>Once per user</th><th>Daily count</th><th>Daily amount</th></tr></thead><tbody>{rows}</tbody></table>
            <h2>reward-config.json</h2>
            <p>Amounts are in hundredths. A change is checked, saved and in force for the next request; request rates take effect at the next start.</p>
            <form method="post" action="/admin/config">{Token(token)}
              <textarea name="config" aria-label="Configuration" rows="18" cols="100" spellcheck="false">{Encode(text)}</textarea>
              <p><button type="submit">Check and apply</button></p>
            </form>
            """, token);
    }

    /// <summary>
    /// The browser's minimum length uses the same constant that OperatorAccount.ChangePassword
    /// checks, so the two change together. The new password is asked for once, with no repeat field
    /// to catch a typing mistake.
    /// </summary>
    public static string Password(string? message, bool done, FormToken token) => Page("Change the password", $"""
        {(message is null ? "" : $"<p class=\"{(done ? "note" : "error")}\" role=\"status\">{Encode(message)}</p>")}
        <form method="post" action="/admin/password">{Token(token)}
          <p><label>Current password <input type="password" name="current" autocomplete="current-password" required></label></p>
          <p><label>New password <input type="password" name="next" autocomplete="new-password" required minlength="{OperatorAccount.MinPasswordLength}"></label></p>
          <button type="submit">Change</button>
        </form>
        """, token);
}

/// <summary>An antiforgery token and the form field it goes in.</summary>
public sealed record FormToken(string Field, string Value);
