/*
 * Serves the operator's web pages and carries out the forms posted from them. AddServices must run
 * before the application is built, since Map relies on the authentication, authorization and
 * antiforgery services it registers. A GET handler reads from the store or the configuration, and
 * ConsolePages renders the result with a fresh form token. A POST handler first passes
 * RefusedForm, then acts, and answers with a redirect or a page. Only the sign-in routes sit
 * outside the group that requires authorization.
 */
using System.Security.Claims;
using Braidly.RewardService.Http;
using Braidly.RewardService.Ledger;
using Braidly.RewardService.Storage;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Braidly.RewardService.Operator;

/// <summary>
/// The operator console under "/admin": sign-in with the operator password (cookie, lock-out), accounts and their
/// ledgers, the review of withdrawals, the audit log and the password change. Every form is checked against its
/// antiforgery token; every action is written to the audit log.
/// </summary>
public static class ConsoleEndpoints
{
    /// <summary>
    /// Both cookies use this as their path, so browsers send them only with requests under it; the
    /// routes and redirects are built from it too.
    /// </summary>
    public const string Root = "/admin";
    /// <summary>
    /// Rows on one page of accounts, ledger entries or flags; withdrawals and the audit log show
    /// four times as many, 200.
    /// </summary>
    private const int PageSize = 50;

    public const string KeyFolder = "operator-keys";

    /// <summary>Cookie sign-in and antiforgery; their keys are kept in the data folder (owner-only), so a restart keeps the operator signed in.</summary>
    public static void AddServices(IServiceCollection services, string dataDir)
    {
        string keys = Path.Combine(dataDir, KeyFolder);
        Braidly.Shared.PrivateFiles.CreateFolder(keys);
        // The application name is part of how the keys are separated, so changing it makes cookies
        // issued earlier unreadable and signs the operator out.
        services.AddDataProtection().SetApplicationName("Braidly.RewardService").PersistKeysToFileSystem(new DirectoryInfo(keys));
        services.AddAuthentication(CookieAuthenticationDefaults.AuthenticationScheme).AddCookie(cookie =>
        {
            cookie.Cookie.Name = "braidly_operator";
            cookie.Cookie.Path = Root;
            cookie.Cookie.HttpOnly = true;
            cookie.Cookie.SameSite = SameSiteMode.Strict;
            cookie.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            cookie.ExpireTimeSpan = TimeSpan.FromHours(8);
            // A request made after more than half of the eight hours renews the cookie, so an
            // operator at work is not signed out while an idle one is.
            cookie.SlidingExpiration = true;
            cookie.LoginPath = Root + "/login";
        });
        services.AddAuthorization();
        services.AddAntiforgery(forms =>
        {
            forms.Cookie.Name = "braidly_antiforgery";
            forms.Cookie.Path = Root;
            forms.FormFieldName = "__token";
        });
    }

    public const int ChartDays = 30;
    /// <summary>
    /// Counted in characters of the posted text, not in bytes: 65536 are accepted and 65537
    /// refused.
    /// </summary>
    public const int MaxConfigLength = 64 * 1024;

    /// <summary>Maps the console; <paramref name="configPath"/> is the "reward-config.json" its configuration page edits.</summary>
    public static void Map(WebApplication app, RewardContext context, OperatorAccount account, string configPath)
    {
        // Authentication has to come before authorization, which decides on the user that the
        // cookie yields.
        app.UseAuthentication();
        app.UseAuthorization();
        var admin = app.MapGroup(Root);
        // Mapped on the outer group, because the cookie's login path leads here and a page that
        // needed a sign-in itself could not be reached.
        admin.MapGet("/login", Handler(http => Task.FromResult(Html(ConsolePages.SignIn(TokenOf(http), null)))));
        admin.MapPost("/login", Handler(async http =>
        {
            // The form token is checked before the password is tried, so a form refused here never
            // reaches TrySignIn.
            if (await RefusedForm(http) is { } refused)
                return refused;
            var form = await http.Request.ReadFormAsync();
            switch (account.TrySignIn(form["password"].ToString()))
            {
                case OperatorAccount.SignIn.Accepted:
                    // Naming an authentication type is what makes the identity count as
                    // authenticated; without it RequireAuthorization would turn the operator away.
                    var who = new ClaimsIdentity([new Claim(ClaimTypes.Name, OperatorAccount.Name)], CookieAuthenticationDefaults.AuthenticationScheme);
                    await http.SignInAsync(new ClaimsPrincipal(who));
                    await context.Store.RecordAuditAsync(Audit(context, http, "sign in", "console", "", ""));
                    return Results.Redirect(Root);
                case OperatorAccount.SignIn.LockedOut:
                    await context.Store.RecordAuditAsync(Audit(context, http, "sign-in locked out", "console", "", ""));
                    return Html(ConsolePages.SignIn(TokenOf(http),
                        $"Too many wrong passwords: sign-in is locked for {OperatorAccount.LockOut.TotalMinutes:0} minutes."), StatusCodes.Status429TooManyRequests);
                default:
                    return Html(ConsolePages.SignIn(TokenOf(http), "Wrong password."), StatusCodes.Status401Unauthorized);
            }
        }));

        // The empty prefix adds nothing to the path; this inner group exists to put the
        // authorization requirement on the routes mapped below.
        var pages = admin.MapGroup("").RequireAuthorization();
        pages.MapPost("/logout", Handler(async http =>
        {
            if (await RefusedForm(http) is { } refused)
                return refused;
            await http.SignOutAsync();
            return Results.Redirect(Root + "/login");
        }));
        // The extra parameter q makes this lambda an ordinary route handler, so its result is used
        // without the Handler wrapper.
        pages.MapGet("/", async (HttpContext http, string? q) =>
        {
            // A missing search becomes an empty text, and a longer one is cut to 64 characters
            // rather than refused.
            string search = (q ?? "").Trim();
            if (search.Length > 64)
                search = search[..64];
            var accounts = await context.Store.FindAccountsAsync(search, Today(context), PageSize);
            return Html(ConsolePages.Accounts(search, accounts, TokenOf(http)));
        });
        pages.MapGet("/accounts/{id:long}", async (HttpContext http, long id, int? page) =>
        {
            var account = await context.Store.GetAccountSummaryAsync(id, Today(context));
            if (account is null)
                return Results.NotFound();
            // Pages count from zero. The clamp turns a negative page into 0 and keeps the offset
            // below at 5,000,000 or less, well within an int.
            int p = Math.Clamp(page ?? 0, 0, 100_000);
            // One row more than a page is asked for: if 51 come back, 50 are shown and the page
            // knows that another follows.
            var entries = await context.Store.ListLedgerAsync(id, p * PageSize, PageSize + 1);
            return Html(ConsolePages.Ledger(account, entries.Take(PageSize).ToList(), p, entries.Count > PageSize, TokenOf(http)));
        });
        pages.MapGet("/withdrawals", async (HttpContext http, string? status, long? id, string? done) =>
        {
            // An unknown status is treated as no filter instead of an error.
            string? filter = status is WithdrawalStatus.Requested or WithdrawalStatus.Approved or WithdrawalStatus.Paid or WithdrawalStatus.Refused ? status : null;
            // The note appears only with an id and one of the three decided states, so no other
            // text from the address reaches the page.
            string? note = id is { } decided && done is WithdrawalStatus.Approved or WithdrawalStatus.Paid or WithdrawalStatus.Refused
                ? $"Withdrawal {decided} is {done}." : null;
            return Html(ConsolePages.Withdrawals(filter, await context.Store.ListWithdrawalsByStatusAsync(filter, PageSize * 4), note, TokenOf(http)));
        });
        pages.MapPost("/withdrawals/{id:long}/{action}", async (HttpContext http, long id, string action) =>
        {
            if (await RefusedForm(http) is { } refused)
                return refused;
            // Maps the word in the route to the status it leads to; any other word ends in a 404
            // before the store is touched.
            string? decision = action switch
            {
                "approve" => WithdrawalStatus.Approved,
                "pay" => WithdrawalStatus.Paid,
                "refuse" => WithdrawalStatus.Refused,
                _ => null,
            };
            if (decision is null)
                return Results.NotFound();
            string reason = (await http.Request.ReadFormAsync())["reason"].ToString().Trim();
            // Only a refusal needs a reason: 1 to 200 characters after trimming, with no control
            // characters such as line breaks. For the other decisions the reason is passed on as
            // empty.
            if (decision == WithdrawalStatus.Refused && (reason.Length is 0 or > 200 || reason.Any(char.IsControl)))
                return Html(ConsolePages.Page("Withdrawals", "<p class=\"error\">A refusal needs a reason of at most 200 characters.</p>", TokenOf(http)),
                    StatusCodes.Status400BadRequest);
            // The audit entry comes from a callback because its text needs the withdrawal's state
            // before and after the decision, which only the store has at hand.
            var decided = await context.Store.DecideWithdrawalAsync(id, decision, decision == WithdrawalStatus.Refused ? reason : "",
                (before, after) => Audit(context, http, action, $"withdrawal {id} of account {before.UserId}", before.Status,
                    after.Status == WithdrawalStatus.Refused
                        ? $"refused ({reason}); {ConsolePages.Money(after.Amount)} back to the balance"
                        : after.Status));
            // Null means that the store did not make the decision, so the operator gets a conflict
            // page and no redirect.
            if (decided is null)
                return Html(ConsolePages.Page("Withdrawals", $"<p class=\"error\">Withdrawal {id} cannot be {ConsolePages.Encode(decision)} from its state.</p>",
                    TokenOf(http)), StatusCodes.Status409Conflict);
            // Redirecting after the post means that reloading the page repeats a GET and not the
            // decision; id and done let the list show its note.
            return Results.Redirect($"{Root}/withdrawals?id={id}&done={decision}");
        });
        pages.MapGet("/packets", Handler(async http =>
        {
            long today = WithdrawRules.DayOf(context.Now);
            // Today is one of the days shown, hence the added one: with today 100 and 30 days,
            // counting starts at day 71.
            var counts = await context.Store.CountPacketsPerDayAsync(today - ChartDays + 1);
            return Html(ConsolePages.PacketsPerDay(today, ChartDays, counts, TokenOf(http)));
        }));
        pages.MapGet("/flags", Handler(async http =>
        {
            long threshold = context.Config.Operator.FlagPacketsPerHour;
            // Busy accounts are looked for over the last 3600 seconds, and guest addresses below
            // over the last 86400; both windows slide with the clock and do not start at midnight.
            var busy = await context.Store.FindBusyAccountsAsync(context.Now - 3600, threshold, PageSize);
            long guests = context.Config.Operator.FlagGuestsPerDay;
            var addresses = await context.Store.FindGuestAddressesAsync(context.Now - WithdrawRules.SecondsPerDay, guests, PageSize);
            return Html(ConsolePages.Flags(threshold, busy, guests, addresses, TokenOf(http)));
        }));
        pages.MapGet("/config", Handler(http =>
            Task.FromResult(Html(ConsolePages.Configuration(ConfigText(configPath), context.Config.Packets, null, false, TokenOf(http))))));
        pages.MapPost("/config", Handler(async http =>
        {
            if (await RefusedForm(http) is { } refused)
                return refused;
            string text = (await http.Request.ReadFormAsync())["config"].ToString();
            // Read before anything is saved, because the audit entry needs the text that is about
            // to be replaced.
            string before = ConfigText(configPath);
            Settings.RewardConfig next;
            try
            {
                // The length is refused with the same exception type that is caught for Parse, so
                // both end in the one reply below.
                if (text.Length > MaxConfigLength)
                    throw new InvalidDataException($"the configuration is longer than {MaxConfigLength} characters");
                next = Settings.RewardConfig.Parse(text, Settings.RewardConfig.FileName);
            }
            catch (InvalidDataException e)
            {
                // The posted text is shown again, not the saved one, so the operator's edits
                // survive a mistake; the packets shown are still those in force.
                return Html(ConsolePages.Configuration(text, context.Config.Packets, $"Not applied: {e.Message}", false, TokenOf(http)),
                    StatusCodes.Status400BadRequest);
            }
            // Saving comes before applying: if the file cannot be written, the exception leaves
            // the running configuration as it was. The text has parsed by now, so a rejected one
            // never replaces the file.
            SaveConfig(configPath, text);
            context.Apply(next);
            await context.Store.RecordAuditAsync(Audit(context, http, "change configuration", Settings.RewardConfig.FileName, before, text));
            return Html(ConsolePages.Configuration(text, next.Packets, "Applied: the next requests use it.", true, TokenOf(http)));
        }));
        pages.MapGet("/audit", Handler(async http =>
            Html(ConsolePages.Audit(await context.Store.ListAuditAsync(PageSize * 4), TokenOf(http)))));
        pages.MapGet("/password", Handler(http => Task.FromResult(Html(ConsolePages.Password(null, false, TokenOf(http))))));
        pages.MapPost("/password", Handler(async http =>
        {
            if (await RefusedForm(http) is { } refused)
                return refused;
            var form = await http.Request.ReadFormAsync();
            // Null means that the password was changed; otherwise the text says why not, and it
            // becomes the page's message with status 400.
            string? refusal = account.ChangePassword(form["current"].ToString(), form["next"].ToString());
            if (refusal is null)
                await context.Store.RecordAuditAsync(Audit(context, http, "change password", "console", "", ""));
            return Html(ConsolePages.Password(refusal ?? "The password is changed.", refusal is null, TokenOf(http)),
                refusal is null ? StatusCodes.Status200OK : StatusCodes.Status400BadRequest);
        }));
    }

    /// <summary>
    /// A handler given as a delegate, so that the route reads its result: a lambda of an <see cref="HttpContext"/> alone
    /// would be taken for a request delegate, whose returned result is dropped.
    /// </summary>
    private static Delegate Handler(Func<HttpContext, Task<IResult>> handler) => handler;

    /// <summary>
    /// With no file yet, the page starts from an empty JSON object.
    /// </summary>
    private static string ConfigText(string path) => File.Exists(path) ? File.ReadAllText(path) : "{ }";

    private static void SaveConfig(string path, string text)
    {
        // The temporary file lies beside the target so that the move is a rename within one
        // folder, and its random name keeps two saves from sharing a file.
        string temp = $"{path}.{Guid.NewGuid():N}.tmp";
        // The braces matter: the stream must be closed, and its content written out, before the
        // move below.
        using (var stream = Braidly.Shared.PrivateFiles.Open(temp, FileMode.CreateNew, FileAccess.Write))
            stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// The first second of the current UTC day, not the day number that DayOf gives: 90000 becomes
    /// 86400.
    /// </summary>
    private static long Today(RewardContext context) => WithdrawRules.DayOf(context.Now) * WithdrawRules.SecondsPerDay;

    /// <summary>
    /// The actor is the operator's name with the address of the connection.
    /// </summary>
    private static AuditEntry Audit(RewardContext context, HttpContext http, string action, string subject, string before, string after) =>
        new(context.Now, $"{OperatorAccount.Name}@{http.Connection.RemoteIpAddress}", action, subject, before, after);

    private static FormToken TokenOf(HttpContext http)
    {
        var forms = http.RequestServices.GetRequiredService<IAntiforgery>();
        // This may also set the antiforgery cookie on the response, so it has to run before the
        // reply's body starts; the handlers call it while they build the page.
        var tokens = forms.GetAndStoreTokens(http);
        return new FormToken(tokens.FormFieldName, tokens.RequestToken!);
    }

    /// <summary>A 400 reply for a form posted without its antiforgery token (or with another session's), else null.</summary>
    private static async Task<IResult?> RefusedForm(HttpContext http)
    {
        var forms = http.RequestServices.GetRequiredService<IAntiforgery>();
        // The refusal page is given no token of its own, since it only asks for a reload.
        return await forms.IsRequestValidAsync(http) ? null
            : Results.Content(ConsolePages.Page("Refused", "<p class=\"error\">The form was refused: it carries no valid token. Reload the page and try again.</p>", null),
                "text/html; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
    }

    private static IResult Html(string page, int status = StatusCodes.Status200OK) =>
        Results.Content(page, "text/html; charset=utf-8", statusCode: status);
}
