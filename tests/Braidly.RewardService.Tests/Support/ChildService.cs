/*
 * Launches the built service through dotnet in a process of its own and connects the tests to it.
 * RunToExitAsync is for a service expected to end by itself; StartAsync waits for the line that
 * names the listening address and returns an object with a client for it. From then on the caller
 * owns the process and must dispose the object, with KillAsync as an optional step before. Output
 * and errors are both drained throughout, because a child blocks once a redirected pipe is full.
 */
using Braidly.Shared;
using System.Diagnostics;
using Braidly.RewardService.Hosting;
using Braidly.RewardService.Settings;

namespace Braidly.RewardService.Tests.Support;

/// <summary>The built service run as its own process ("dotnet Braidly.RewardService.dll"), so that it can be killed hard.</summary>
public sealed class ChildService : IDisposable
{
    private readonly Process _process;

    private ChildService(Process process, string baseUrl, SharedSettings settings)
    {
        _process = process;
        Client = new RewardClient(baseUrl, settings);
    }

    public RewardClient Client { get; }

    private static ProcessStartInfo StartInfo(string dataDir, string? connectionString, string urls = "http://127.0.0.1:0")
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Braidly.RewardService.dll");
        // The dotnet command line sets DOTNET_HOST_PATH, so the child uses the same host as the
        // test run; otherwise dotnet is looked up on the path. Redirected streams require
        // UseShellExecute to be off.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { dll, "--urls", urls, "--data-dir", dataDir })
            start.ArgumentList.Add(arg);
        // Assigned even without a connection string, so that a value in the test run's own
        // environment does not reach the child.
        start.Environment[CommandLine.DatabaseVariable] = connectionString ?? "";
        return start;
    }

    /// <summary>Runs the service until it ends by itself: its exit code and what it wrote.</summary>
    public static async Task<(int ExitCode, string Output, string Errors)> RunToExitAsync(string dataDir, string? connectionString, string urls)
    {
        using var process = Process.Start(StartInfo(dataDir, connectionString, urls))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90));
        }
        finally
        {
            // After the 90-second timeout the child is still running and would outlive the test.
            // The timeout exception then goes on to the caller.
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        return (process.ExitCode, await output, await errors);
    }

    public static async Task<ChildService> StartAsync(string dataDir, string? connectionString)
    {
        var process = Process.Start(StartInfo(dataDir, connectionString))!;
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        const string marker = "listening on ";
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the output. It also arrives after a normal start, when
            // the service ends later, so the Try form is needed: the task is already completed by
            // then.
            if (e.Data is null) listening.TrySetException(new InvalidOperationException("the service ended before listening"));
            else if (e.Data.Contains(marker)) listening.TrySetResult(e.Data[(e.Data.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].Trim());
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            string url = await listening.Task.WaitAsync(TimeSpan.FromSeconds(90));
            // The client signs its logins, so it needs the keys from the same data folder as the
            // child.
            return new ChildService(process, url, SharedSettings.Read(Path.Combine(dataDir, SharedSettings.FileName)));
        }
        catch
        {
            // The caller has no object to dispose yet, so a timeout or unreadable settings must
            // end the child here.
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>SIGKILL: no shutdown code of the service runs.</summary>
    public async Task KillAsync()
    {
        // Kill only requests the end. Waiting for the exit lets a caller reuse the data folder
        // without meeting the old process.
        _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
        Client.Http.Dispose();
    }
}
