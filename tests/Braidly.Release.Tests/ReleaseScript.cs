/*
 * Starts release.sh or another program as a child process and returns its exit code with the text
 * it printed. Build turns a version and runtime ids into a command line, and Run starts it, waits
 * and collects the output. TempDir makes a uniquely named folder to build into, and Delete removes
 * it afterwards.
 */
using System.Diagnostics;

namespace Braidly.Release.Tests;

/// <summary>Runs the repository's release.sh and the programs it builds.</summary>
internal static class ReleaseScript
{
    /// <summary>
    /// Walks up from the folder of the running tests to the nearest one that holds release.sh.
    /// </summary>
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "release.sh"))) return d.FullName;
        throw new DirectoryNotFoundException("release.sh not found above the test folder");
    }

    /// <summary>Builds the archives of <paramref name="rids"/> for <paramref name="version"/> into <paramref name="outDir"/>.</summary>
    public static (int Code, string Output) Build(string version, string outDir, params string[] rids)
    {
        // At a lower priority: the build is long CPU work that must not starve the suite's timed tests beside it.
        var args = new List<string> { "-n", "10", "bash", Path.Combine(RepoRoot(), "release.sh"), version, "--out", outDir };
        foreach (var rid in rids) args.AddRange(new[] { "--rid", rid });
        return Run("nice", args, TimeSpan.FromMinutes(12));
    }

    public static (int Code, string Output) Run(string file, IEnumerable<string> args, TimeSpan limit,
        IDictionary<string, string>? environment = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        if (environment != null)
        {
            // A given environment replaces the inherited one, so the caller must pass PATH too if
            // the program needs it.
            psi.Environment.Clear();
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; a child that filled an unread pipe would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            // Kills the children too, since a survivor could hold the pipes open and keep the
            // Result calls below waiting.
            p.Kill(true);
            return (-1, $"timed out after {limit}\n{stdout.Result}{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    public static string TempDir(string what)
    {
        var d = Path.Combine(Path.GetTempPath(), $"braidly-{what}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(d);
        return d;
    }

    public static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
