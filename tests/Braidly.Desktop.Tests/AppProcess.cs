using System.Diagnostics;

namespace Braidly.Desktop.Tests;

/// <summary>
/// Runs the app (or a command around it) as a child process: its output is read as it comes, and a run that outlives
/// its time is killed with all its children (the game under xvfb-run, the X server) and fails the test, saying so.
/// </summary>
internal static class AppProcess
{
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Braidly.dll");

    /// <summary>The app headless: dotnet Braidly.dll --headless ARGS.</summary>
    public static AppRun Headless(TimeSpan timeout, params string[] args) =>
        Run("dotnet", new[] { AppDll, "--headless" }.Concat(args), timeout);

    /// <summary>The app in a window under Xvfb, whose frames follow the wall clock.</summary>
    public static AppRun InWindow(TimeSpan timeout, params string[] args) =>
        Run("/usr/bin/xvfb-run", new[] { "-a", "-s", "-screen 0 1080x1920x24", "dotnet", AppDll }.Concat(args), timeout);

    /// <summary>Runs <paramref name="file"/> with <paramref name="args"/> to its end.</summary>
    public static AppRun Run(string file, IEnumerable<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + file);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } // it ended meanwhile
            p.WaitForExit(TimeSpan.FromSeconds(10));
            Assert.Fail($"{Path.GetFileName(file)} {string.Join(' ', psi.ArgumentList)} did not end within {timeout.TotalSeconds:F0} s and was killed; " +
                $"its output so far:\n{Collected(stdout)}{Collected(stderr)}");
        }
        p.WaitForExit(); // the output to its end
        return new AppRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>What a reader of a killed process's output has, waiting a little for the rest.</summary>
    private static string Collected(Task<string> reading) => reading.Wait(TimeSpan.FromSeconds(5)) ? reading.Result : "(output not closed)\n";
}

/// <summary>How a run of the app ended: its exit code, its standard output and its errors.</summary>
internal readonly record struct AppRun(int Code, string Out, string Err)
{
    /// <summary>Standard output, then the errors.</summary>
    public string Output => Out + Err;

    public void Deconstruct(out int code, out string output) => (code, output) = (Code, Output);
}
