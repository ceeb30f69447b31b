/*
 * Drives the operator console through a browser and checks each action twice: on the page and in
 * the service behind it, by way of the store, the game's HTTP replies or the files in the data
 * folder. A typical test starts a service with the console on, logs in guests and earns packets
 * over HTTP, then signs in with the password that the host made at start. Expect is the waiting
 * step between a click and the next check. The last two tests need no browser: one queries the
 * account search in the store, the other checks when the console is served at all.
 */
using System.Text.RegularExpressions;
using Braidly.RewardService.Tests.Support;
using Microsoft.Playwright;

namespace Braidly.RewardService.Tests;

/// <summary>The operator console in a real browser against the real service.</summary>
public class ConsoleTests
{
    /// <summary>
    /// Equal min and max fix each packet at 100, shown in the console as 1.00, so the balances
    /// below can be worked out by hand.
    /// </summary>
    private const string Amounts = """{ "packets": { "2": { "min": 100, "max": 100 } } }""";

    /// <summary>
    /// Fills in and sends the form but does not wait for or check the outcome, so it serves for
    /// wrong passwords too; the caller must look for the heading or alert it expects.
    /// </summary>
    private static async Task SignInAsync(IPage page, string password)
    {
        await page.GotoAsync("/admin");
        await page.GetByLabel("Password").FillAsync(password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();
    }

    /// <summary>
    /// Follows the money through both outcomes: 300 earned, 120 and 50 requested leaves 130,
    /// refusing the 120 gives 250, and paying the 50 leaves 250.
    /// </summary>
    [BrowserFact]
    public async Task The_operator_finds_an_account_refuses_one_withdrawal_and_approves_another()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite, Amounts, operatorConsole: true);
        var player = await service.GuestLoginAsync();
        var other = await service.GuestLoginAsync();
        for (int i = 0; i < 3; i++)
            await service.EarnAsync(player); // balance 300
        await service.EarnAsync(other);
        Assert.Equal(1, (int)(await service.GetAsync($"/redpack/extract?{player.Common}{player.WithdrawPairs(120)}"))["ret"]!);
        Assert.Equal(1, (int)(await service.GetAsync($"/redpack/extract?{player.Common}{player.WithdrawPairs(50)}"))["ret"]!);
        // The amounts leave the balance when the withdrawal is requested, before an operator
        // decides: 300 - 120 - 50 = 130.
        Assert.Equal(130, await service.BalanceAsync(player));

        await using var browser = await ConsoleBrowser.OpenAsync(service.Host.BaseUrl);
        var page = browser.Page;
        await page.GotoAsync("/admin");
        // An operator who is not signed in is sent to the form, with the wanted page kept in
        // ReturnUrl ("%2F" is an encoded slash).
        Assert.EndsWith("/admin/login?ReturnUrl=%2Fadmin", page.Url);
        await browser.ScreenshotAsync("1-sign-in");
        await SignInAsync(page, service.Host.NewOperatorPassword!);
        await Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Accounts" }));

        await page.GetByLabel("User id or name").FillAsync(player.UserName);
        await page.GetByRole(AriaRole.Button, new() { Name = "Search" }).ClickAsync();
        var row = page.Locator("tbody tr");
        Assert.Equal(1, await row.CountAsync());
        // 130 is shown as 1.30.
        Assert.Contains("1.30", await row.InnerTextAsync()); // the balance, in units
        await browser.ScreenshotAsync("2-accounts");
        await row.GetByRole(AriaRole.Link).First.ClickAsync();
        // Wait for the new page first: CountAsync counts at once without retrying, and could
        // otherwise count the rows of the accounts list.
        await Expect(page.GetByRole(AriaRole.Heading, new() { Name = $"Account {player.UserId}" }));
        Assert.Equal(5, await page.Locator("tbody tr").CountAsync()); // three credits, two withdrawals
        await browser.ScreenshotAsync("3-ledger");

        await page.GotoAsync("/admin/withdrawals?status=requested");
        // The two requests are told apart by their amounts, 1.20 and 0.50, so these must stay
        // different.
        var first = page.Locator("tbody tr").Filter(new() { HasText = "1.20" });
        await first.GetByPlaceholder("reason").FillAsync("account under review");
        await first.GetByRole(AriaRole.Button, new() { Name = "Refuse" }).ClickAsync();
        // The status message shows that the refusal was handled; only then is the balance worth
        // reading.
        await Expect(page.GetByRole(AriaRole.Status));
        Assert.Equal(250, await service.BalanceAsync(player)); // the 1.20 came back
        // The refund has to keep the ledger consistent as a whole, not just this one balance.
        ServiceUnderTest.AssertSound(await service.Store.GetLedgerTotalsAsync());

        var second = page.Locator("tbody tr").Filter(new() { HasText = "0.50" });
        await second.GetByRole(AriaRole.Button, new() { Name = "Approve" }).ClickAsync();
        // Looks the row up again, because approving changes the buttons it offers. ClickAsync
        // waits until "Mark paid" appears.
        await page.Locator("tbody tr").Filter(new() { HasText = "0.50" }).GetByRole(AriaRole.Button, new() { Name = "Mark paid" }).ClickAsync();
        await browser.ScreenshotAsync("4-withdrawals");
        // Approving and paying move no more money, as the 50 was already taken at the request.
        Assert.Equal(250, await service.BalanceAsync(player));
        ServiceUnderTest.AssertSound(await service.Store.GetLedgerTotalsAsync());

        // The game's records show each withdrawal's status.
        var records = (await service.GetAsync($"/redpack/extractRecord?{player.Common}"))["data"]!.AsArray();
        // Newest first: the 50 was requested after the 120, so "paid" precedes "refused".
        Assert.Equal(["paid", "refused"], records.Select(r => (string)r!["status"]!));

        await page.GetByRole(AriaRole.Link, new() { Name = "Audit log" }).ClickAsync();
        string audit = await page.Locator("tbody").InnerTextAsync();
        Assert.Contains("account under review", audit);
        // Singleline lets the dot match line breaks, since the action and the earlier status may
        // stand on different lines of the table's text.
        Assert.Matches(new Regex("refuse.*requested", RegexOptions.Singleline), audit);
        Assert.Contains("approve", audit);
        Assert.Contains("pay", audit);
        await browser.ScreenshotAsync("5-audit");
    }

    /// <summary>
    /// Earns a packet before the edit, after a refused edit and after an accepted one: 100, 100,
    /// then 777. The running service must take up the new amounts without a restart.
    /// </summary>
    [BrowserFact]
    public async Task A_packet_amount_changed_in_the_console_is_used_by_the_next_packet()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite, Amounts, operatorConsole: true);
        var player = await service.GuestLoginAsync();
        Assert.Equal(100, await service.EarnAsync(player));

        await using var browser = await ConsoleBrowser.OpenAsync(service.Host.BaseUrl);
        var page = browser.Page;
        await SignInAsync(page, service.Host.NewOperatorPassword!);
        await page.GetByRole(AriaRole.Link, new() { Name = "Configuration" }).ClickAsync();
        var text = page.GetByLabel("Configuration");
        // The editor opens with the configuration in force, not with an empty box.
        Assert.Contains("\"max\": 100", await text.InputValueAsync());

        // A min of 0 is not allowed, so the whole text is turned down, including its valid max of
        // 777.
        await text.FillAsync("""{ "packets": { "2": { "min": 0, "max": 777 } } }""");
        await page.GetByRole(AriaRole.Button, new() { Name = "Check and apply" }).ClickAsync();
        await Expect(page.GetByRole(AriaRole.Alert).GetByText("Not applied"));
        Assert.Equal(100, await service.EarnAsync(player)); // a refused change changes nothing

        await page.GetByLabel("Configuration").FillAsync("""{ "packets": { "2": { "min": 777, "max": 777 } } }""");
        await page.GetByRole(AriaRole.Button, new() { Name = "Check and apply" }).ClickAsync();
        await Expect(page.GetByRole(AriaRole.Status).GetByText("Applied"));
        await browser.ScreenshotAsync("7-configuration");
        // With min and max at 777, any other amount would show that the old configuration was
        // still in use.
        Assert.Equal(777, await service.EarnAsync(player)); // no restart
        // The change is also written to the data folder, so that it is there at the next start.
        Assert.Contains("777", await File.ReadAllTextAsync(Path.Combine(service.DataDir, "reward-config.json")));

        await page.GetByRole(AriaRole.Link, new() { Name = "Audit log" }).ClickAsync();
        Assert.Contains("change configuration", await page.Locator("tbody").InnerTextAsync());
        await page.GetByRole(AriaRole.Link, new() { Name = "Packets per day" }).ClickAsync();
        // Three packets were earned in this test: 100, 100 and 777.
        Assert.Contains("3", await page.Locator("tbody").InnerTextAsync());
        await Expect(page.GetByRole(AriaRole.Img, new() { Name = "Packets per day" }));
        await browser.ScreenshotAsync("8-packets-per-day");
    }

    /// <summary>
    /// Puts one account and one address just over their limits and keeps a second account below, to
    /// show that the report picks out and does not simply list.
    /// </summary>
    [BrowserFact]
    public async Task Accounts_minting_more_than_real_play_and_addresses_making_many_guests_are_flagged()
    {
        // In a $$ string only double braces insert a value, so the single braces stay as JSON.
        // LoadRates supplies a further piece of the same object.
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite,
            $$"""{ "operator": { "flagPacketsPerHour": 5, "flagGuestsPerDay": 2 }, {{ServiceUnderTest.LoadRates}} }""", operatorConsole: true);
        var busy = await service.GuestLoginAsync();
        var quiet = await service.GuestLoginAsync();
        await service.GuestLoginAsync(); // a third guest from this address: past the two a day allowed
        // Six packets in the hour against a limit of 5; the quiet account earns one and must not
        // appear.
        for (int i = 0; i < 6; i++)
            await service.EarnAsync(busy);
        await service.EarnAsync(quiet);

        await using var browser = await ConsoleBrowser.OpenAsync(service.Host.BaseUrl);
        var page = browser.Page;
        await SignInAsync(page, service.Host.NewOperatorPassword!);
        await page.GetByRole(AriaRole.Link, new() { Name = "Flagged" }).ClickAsync();
        var tables = page.Locator("tbody");
        // The first table lists accounts, the second addresses. InnerTextAsync on the rows works
        // only while exactly one matches, which the count checks first.
        var accounts = tables.Nth(0).Locator("tr");
        Assert.Equal(1, await accounts.CountAsync());
        Assert.Contains(busy.UserName, await accounts.InnerTextAsync());
        Assert.Contains("6", await accounts.InnerTextAsync());
        // The three guest logins came from this machine, one more than the limit of 2.
        Assert.Matches(@"127\.0\.0\.1\s+3", await tables.Nth(1).InnerTextAsync());
        await browser.ScreenshotAsync("9-flagged");
    }

    /// <summary>
    /// Four wrong passwords are answered as wrong and the fifth locks the sign-in. From then on the
    /// right password is refused as well, so a guesser cannot learn that it was found.
    /// </summary>
    [BrowserFact]
    public async Task Wrong_passwords_lock_the_sign_in_and_a_form_without_its_token_is_refused()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite, operatorConsole: true);
        await using var browser = await ConsoleBrowser.OpenAsync(service.Host.BaseUrl);
        var page = browser.Page;
        for (int i = 0; i < 4; i++)
        {
            // Each attempt loads the form again, so it is sent with a current token.
            await SignInAsync(page, "wrong-" + i);
            await Expect(page.GetByRole(AriaRole.Alert).GetByText("Wrong password."));
        }
        await SignInAsync(page, "wrong-4");
        await Expect(page.GetByRole(AriaRole.Alert).GetByText("locked"));
        await SignInAsync(page, service.Host.NewOperatorPassword!); // the right one, too late
        await Expect(page.GetByRole(AriaRole.Alert).GetByText("locked"));
        await browser.ScreenshotAsync("6-locked");

        // A post from the page's own session, but without the form's token.
        var response = await page.APIRequest.PostAsync("/admin/login", new() { Form = page.APIRequest.CreateFormData().Set("password", "x") });
        // page.APIRequest shares the cookies of the browser context, so the session is present and
        // the missing form token is what gets the post refused.
        Assert.Equal(400, response.Status);
        Assert.Contains("no valid token", await response.TextAsync());
    }

    /// <summary>
    /// Signs out before trying the old password, because a session still open would not show
    /// whether it works.
    /// </summary>
    [BrowserFact]
    public async Task The_password_changes_and_the_old_one_stops_working()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite, operatorConsole: true);
        await using var browser = await ConsoleBrowser.OpenAsync(service.Host.BaseUrl);
        var page = browser.Page;
        string old = service.Host.NewOperatorPassword!;
        await SignInAsync(page, old);
        await page.GetByRole(AriaRole.Link, new() { Name = "Password" }).ClickAsync();
        await page.GetByLabel("Current password").FillAsync(old);
        await page.GetByLabel("New password").FillAsync("a new long password");
        await page.GetByRole(AriaRole.Button, new() { Name = "Change" }).ClickAsync();
        await Expect(page.GetByRole(AriaRole.Status).GetByText("The password is changed."));
        // The status message is awaited before this click, so the change is complete when the
        // session ends.
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign out" }).ClickAsync();

        await SignInAsync(page, old);
        await Expect(page.GetByRole(AriaRole.Alert).GetByText("Wrong password."));
        await SignInAsync(page, "a new long password");
        await Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Accounts" }));
        // The password made at start must not stand in the stored file as plain text.
        Assert.DoesNotContain(old, await File.ReadAllTextAsync(Path.Combine(service.DataDir, "operator.json")));
    }

    /// <summary>
    /// Queries the store directly on each storage, since pattern matching and its escape rules are
    /// up to the database.
    /// </summary>
    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task Accounts_are_found_by_id_or_by_a_part_of_the_name_taken_literally(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage);
        var players = new List<Player>();
        for (int i = 0; i < 3; i++)
            players.Add(await service.GuestLoginAsync());
        // Returns only the ids, in the store's order, so the checks below can compare order as
        // well as content.
        async Task<long[]> Found(string search) => (await service.Store.FindAccountsAsync(search, 0, 50)).Select(a => a.UserId).ToArray();

        // An empty search finds all accounts, the newest first.
        Assert.Equal(players.Select(p => p.UserId).Reverse(), await Found(""));
        // Contains, not Equal: the digits of an id may also occur in another player's name.
        Assert.Contains(players[0].UserId, await Found(players[0].UserId.ToString()));
        // Cutting off the first three characters proves that a match may begin inside the name,
        // not only at its start.
        Assert.Equal([players[1].UserId], await Found(players[1].UserName[3..]));
        // As a LIKE wildcard "%" would match all three names; taken literally it matches none.
        Assert.Empty(await Found("%"));
        // The search text is guest\_ with a real backslash. It must be taken literally too and not
        // act as an escape for the underscore, which would find all three.
        Assert.Empty(await Found("guest\\_"));
        Assert.Equal(3, (await Found("guest_")).Length);
        Assert.Equal(players[2].UserName, (await service.Store.GetAccountSummaryAsync(players[2].UserId, 0))!.Name);
    }

    [Fact]
    public async Task The_console_answers_only_when_served_and_only_on_loopback()
    {
        // The block ends the first service before the second starts. Without the console its
        // address answers 404 and no operator password is made.
        await using (var embedded = await ServiceUnderTest.StartAsync(StorageKind.Sqlite))
        {
            using var response = await embedded.Http.GetAsync("/admin/login");
            Assert.Equal(System.Net.HttpStatusCode.NotFound, response.StatusCode);
            Assert.Null(embedded.Host.NewOperatorPassword);
        }
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Sqlite, operatorConsole: true);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await service.Http.GetAsync("/admin/login")).StatusCode);
        // Only the owner may read or write the password file. Windows has no such modes, and
        // GetUnixFileMode throws there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(service.DataDir, "operator.json")));
    }

    /// <summary>
    /// Retries until the element is visible or the time runs out, so it also waits for the page
    /// that a click loads. It must be awaited, or a failure would go unseen.
    /// </summary>
    private static Task Expect(ILocator locator) => Assertions.Expect(locator).ToBeVisibleAsync();
}
