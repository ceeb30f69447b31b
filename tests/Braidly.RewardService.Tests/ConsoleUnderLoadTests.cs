/*
 * Runs eight game clients that earn and withdraw while one operator loop settles withdrawals
 * through the admin pages, then compares the ledger with what the clients were credited. The
 * nested client signs in, reads the requested ids and the form token from the list page, and posts
 * one decision for each id. The loop ends only on cancellation, which comes after the players have
 * finished, and its counters are read once it has been awaited.
 */
using System.Net;
using System.Text.RegularExpressions;
using Braidly.RewardService.Tests.Support;

namespace Braidly.RewardService.Tests;

/// <summary>The operator's decisions beside a load of game clients keep the ledger sound.</summary>
public class ConsoleUnderLoadTests
{
    /// <summary>The console over plain HTTP, as a form-posting browser would use it (its cookies and form tokens).</summary>
    private sealed class ConsoleClient(string baseUrl) : IDisposable
    {
        /// <summary>
        /// The cookie container carries the sign-in over to later calls. Redirects are followed, so
        /// a response's status is that of the page the post finally lands on.
        /// </summary>
        private readonly HttpClient _http = new(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = true })
        {
            BaseAddress = new Uri(baseUrl),
        };

        /// <summary>
        /// A page without the field gives an empty string, not an exception, because a failed match
        /// has empty groups.
        /// </summary>
        public static string TokenIn(string html) => Regex.Match(html, "name=\"__token\" value=\"([^\"]+)\"").Groups[1].Value;

        public async Task<HttpResponseMessage> PostAsync(string path, string token, params (string, string)[] fields) =>
            await _http.PostAsync(path, new FormUrlEncodedContent(fields.Append(("__token", token)).Select(f => KeyValuePair.Create(f.Item1, f.Item2))));

        public async Task SignInAsync(string password)
        {
            string token = TokenIn(await _http.GetStringAsync("/admin/login"));
            var response = await PostAsync("/admin/login", token, ("password", password));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }

        public async Task<(List<long> Ids, string Token)> RequestedAsync()
        {
            // The ids and the token come from the same page, and one token serves every post of
            // that pass.
            string html = await _http.GetStringAsync("/admin/withdrawals?status=requested");
            var ids = Regex.Matches(html, "<tr id=\"w(\\d+)\"").Select(m => long.Parse(m.Groups[1].Value)).ToList();
            return (ids, TokenIn(html));
        }

        public void Dispose() => _http.Dispose();
    }

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task Refusals_and_approvals_beside_game_clients_keep_each_credit_once_and_the_ledger_whole(StorageKind storage)
    {
        await using var service = await ServiceUnderTest.StartAsync(storage,
            $$"""{ "packets": { "2": { "min": 1, "max": 60 } }, "account": { "timesLimitPer": 100000, "amountLimitPer": 100000000 }, {{ServiceUnderTest.LoadRates}} }""",
            operatorConsole: true);
        var players = new List<Player>();
        for (int i = 0; i < 8; i++)
            players.Add(await service.GuestLoginAsync());
        using var console = new ConsoleClient(service.Host.BaseUrl);
        await console.SignInAsync(service.Host.NewOperatorPassword!);

        using var done = new CancellationTokenSource();
        int decisions = 0, refusals = 0;
        var operatorWork = Task.Run(async () =>
        {
            while (!done.IsCancellationRequested)
            {
                var (ids, token) = await console.RequestedAsync();
                foreach (long id in ids)
                {
                    // Even ids are refused and odd ones approved, so a run of consecutive ids
                    // exercises both paths.
                    bool refuse = id % 2 == 0;
                    var response = refuse
                        ? await console.PostAsync($"/admin/withdrawals/{id}/refuse", token, ("reason", "checked by the operator"))
                        : await console.PostAsync($"/admin/withdrawals/{id}/approve", token);
                    Assert.Equal(HttpStatusCode.OK, response.StatusCode); // after the redirect
                    decisions++;
                    if (refuse) refusals++;
                }
            }
        });
        long credited = 0;
        await Task.WhenAll(players.Select(player => Task.Run(async () =>
        {
            for (int round = 0; round < 40; round++)
            {
                Interlocked.Add(ref credited, await service.EarnAsync(player));
                // Rounds 3, 7, 11 and so on to 39 withdraw, ten times per player, with amounts 4,
                // 3, 2, 1, 5 and then again. The reply is not checked, so a refused request does
                // not fail the test.
                if (round % 4 == 3)
                    await service.GetAsync($"/redpack/extract?{player.Common}{player.WithdrawPairs(1 + round % 5)}");
            }
        })));
        // Leaves the operator time to reach the last requests. Cancellation is only looked at
        // between passes, so a pass already begun still settles all its ids.
        await Task.Delay(300);
        done.Cancel();
        // Rethrows a failed assertion from the loop and makes its plain, unlocked counters final
        // before they are read.
        await operatorWork;

        Assert.True(refusals > 0 && decisions > refusals, $"{decisions} decisions, {refusals} refusals");
        var totals = await service.Store.GetLedgerTotalsAsync();
        ServiceUnderTest.AssertSound(totals);
        // A credit lost, or counted again when a refusal is settled, would break this equality.
        Assert.Equal(credited, totals.Drawn);
    }
}
