/*
 * Drives a service through a known set of requests, then reads its metrics page and compares
 * single series with the expected counts. A helper finds one series by its full name and labels
 * and fails the test when it is absent. The second test makes the database fail by renaming its
 * schema, and expects an error reply, a failing health check and a raised error counter.
 */
using System.Text.RegularExpressions;
using Braidly.RewardService.Tests.Support;

namespace Braidly.RewardService.Tests;

/// <summary>"/metrics" in the Prometheus text format.</summary>
public class MetricsTests
{
    private static double Sample(string metrics, string series)
    {
        // The name is escaped because braces, quotes and plus signs occur in the labels. The
        // anchors with the multiline option require a whole line, so a series whose name merely
        // contains this one does not match.
        var match = Regex.Match(metrics, "^" + Regex.Escape(series) + " ([0-9.e+-]+)$", RegexOptions.Multiline);
        Assert.True(match.Success, $"{series} not in\n{metrics}");
        // The format writes a decimal point whatever the machine's culture.
        return double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
    }

    [Theory, InlineData(StorageKind.Sqlite), PostgresData]
    public async Task Requests_money_and_latency_are_counted(StorageKind storage)
    {
        // Each packet is worth exactly 100, so two earned ones must show as 200 credited.
        await using var service = await ServiceUnderTest.StartAsync(storage, """{ "packets": { "2": { "min": 100, "max": 100 } } }""");
        var player = await service.GuestLoginAsync();
        await service.EarnAsync(player);
        await service.EarnAsync(player);
        string withdrawal = $"/redpack/extract?{player.Common}{player.WithdrawPairs(30)}";
        await service.GetAsync(withdrawal);
        // Both sends count as accepted requests, giving 2 for this endpoint, while the withdrawn
        // sum stays at 30.
        await service.GetAsync(withdrawal); // a resend: answered, not paid again
        // A key that was not handed out gives the one refused receive, which with the two accepted
        // ones makes the 3 timed requests below.
        await service.GetAsync($"/redpack/receive?{player.Common}&redKey={new string('c', 32)}");

        using var response = await service.Http.GetAsync("/metrics");
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType!.MediaType);
        string metrics = await response.Content.ReadAsStringAsync();
        Assert.Equal(2, Sample(metrics, "braidly_requests_total{endpoint=\"/redpack/generate\",result=\"ok\"}"));
        Assert.Equal(2, Sample(metrics, "braidly_requests_total{endpoint=\"/redpack/receive\",result=\"ok\"}"));
        Assert.Equal(1, Sample(metrics, "braidly_requests_total{endpoint=\"/redpack/receive\",result=\"refused\"}"));
        Assert.Equal(2, Sample(metrics, "braidly_requests_total{endpoint=\"/redpack/extract\",result=\"ok\"}"));
        Assert.Equal(200, Sample(metrics, "braidly_credited_hundredths_total"));
        Assert.Equal(30, Sample(metrics, "braidly_withdrawn_hundredths_total"));
        Assert.Equal(3, Sample(metrics, "braidly_request_duration_seconds_count{endpoint=\"/redpack/receive\"}"));
        // Histogram buckets are cumulative, so the unbounded one must equal the count.
        Assert.Equal(3, Sample(metrics, "braidly_request_duration_seconds_bucket{endpoint=\"/redpack/receive\",le=\"+Inf\"}"));
        // The series has to be present at zero before anything has failed, since the helper
        // rejects a missing one.
        Assert.Equal(0, Sample(metrics, "braidly_database_errors_total"));
    }

    [PostgresFact]
    public async Task A_database_that_fails_is_counted_and_fails_the_health_check()
    {
        await using var service = await ServiceUnderTest.StartAsync(StorageKind.Postgres);
        var player = await service.GuestLoginAsync();
        Assert.Equal(1, (int)(await service.GetAsync("/healthz"))["ret"]!);

        await using (var connection = new Npgsql.NpgsqlConnection(TestPostgres.ConnectionString))
        {
            await connection.OpenAsync();
            string schema = new Npgsql.NpgsqlConnectionStringBuilder(service.ConnectionString).SearchPath!;
            // Renaming hides the tables from the service while the database server itself keeps
            // answering. A schema name cannot be sent as a parameter, so it is put into the
            // statement text.
            await using var rename = new Npgsql.NpgsqlCommand($"ALTER SCHEMA {schema} RENAME TO {schema}_gone", connection);
            await rename.ExecuteNonQueryAsync();
            try
            {
                var failed = await service.GetAsync($"/redpack/generate?{player.Common}&sceneId=2");
                Assert.Equal((0, "service error"), ((int)failed["ret"]!, (string)failed["msg"]!));
                Assert.Equal(0, (int)(await service.GetAsync("/healthz"))["ret"]!);
            }
            finally
            {
                // Runs even when an assertion above fails, so the schema gets its name back before
                // the service is disposed.
                await using var back = new Npgsql.NpgsqlCommand($"ALTER SCHEMA {schema}_gone RENAME TO {schema}", connection);
                await back.ExecuteNonQueryAsync();
            }
        }
        string metrics = await service.Http.GetStringAsync("/metrics");
        // Only a lower bound, since both the packet request and the health check met the missing
        // schema.
        Assert.True(Sample(metrics, "braidly_database_errors_total") >= 1);
    }
}
