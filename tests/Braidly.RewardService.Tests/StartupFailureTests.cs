/*
 * Runs the service as a child process in conditions where it cannot start, and checks how it
 * reports that. A theory walks through a table of cases, each giving a connection string, an
 * optional file to plant and whether the port is taken; a separate PostgreSQL test uses a wrong
 * password. Both go through ChildService.RunToExitAsync and then AssertFailsCleanly, and remove
 * their data folder once the checks have passed.
 */
using System.Net;
using System.Net.Sockets;
using Braidly.RewardService.Tests.Support;
using Npgsql;

namespace Braidly.RewardService.Tests;

/// <summary>The standalone service that cannot start says why in one line and ends with exit code 2.</summary>
public class StartupFailureTests
{
    public sealed record Failure(string Name, Func<string, string?> Database, string Cause, Action<string>? Prepare = null, bool TakePort = false);

    /// <summary>
    /// Only the name is passed to the theory, since a case holds delegates; the test finds its case
    /// again with Single, so names must be unique. Being computed on each call, this can stand
    /// above Table, which a field initialised here would still see as null.
    /// </summary>
    public static TheoryData<string> Names => new(Table.Select(f => f.Name));

    private static readonly Failure[] Table =
    [
        new("unreachable database", _ => "Host=127.0.0.1;Port=1;Database=x;Username=x;Password=x", "Failed to connect to 127.0.0.1:1"),
        new("broken configuration", _ => null, "reward-config.json",
            dir => File.WriteAllText(Path.Combine(dir, "reward-config.json"), "{ \"packets\": { \"2\": { \"min\": 0 } } }")),
        new("broken shared keys", _ => null, "service.json",
            dir => File.WriteAllText(Path.Combine(dir, "service.json"), "{ \"appKey\": \"short\" }")),
        new("address in use", _ => null, "address already in use", TakePort: true),
    ];

    [Theory, MemberData(nameof(Names))]
    public async Task A_start_that_fails_names_its_cause_in_one_line(string name)
    {
        var failure = Table.Single(f => f.Name == name);
        string dataDir = ServiceUnderTest.NewDataDir();
        failure.Prepare?.Invoke(dataDir);
        // Listens on a port picked by the system until the method ends. It is opened in each case,
        // but only the TakePort case sends the child to it; the others ask for a free port.
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        taken.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        taken.Listen();
        string urls = failure.TakePort ? $"http://127.0.0.1:{((IPEndPoint)taken.LocalEndPoint!).Port}" : "http://127.0.0.1:0";

        await AssertFailsCleanly(await ChildService.RunToExitAsync(dataDir, failure.Database(dataDir), urls), failure.Cause);
        Directory.Delete(dataDir, recursive: true);
    }

    [PostgresFact]
    public async Task A_refused_database_password_names_the_refusal()
    {
        string dataDir = ServiceUnderTest.NewDataDir();
        // Changes only the password of the working connection string, so the server is reached and
        // refuses the login itself.
        string wrong = new NpgsqlConnectionStringBuilder(TestPostgres.ConnectionString) { Password = "not-the-password" }.ToString();
        await AssertFailsCleanly(await ChildService.RunToExitAsync(dataDir, wrong, "http://127.0.0.1:0"), "password authentication failed");
        Directory.Delete(dataDir, recursive: true);
    }

    private static Task AssertFailsCleanly((int ExitCode, string Output, string Errors) run, string cause)
    {
        Assert.Equal(2, run.ExitCode);
        // Blank lines are dropped first; no line at all fails just as two do.
        string line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("cannot start: ", line);
        Assert.Contains(cause, line);
        // Lines of a .NET stack trace contain " at ", so this keeps traces out of both streams.
        Assert.DoesNotContain(" at ", run.Output + run.Errors);
        Assert.DoesNotContain("not-the-password", run.Output + run.Errors);
        return Task.CompletedTask;
    }
}
