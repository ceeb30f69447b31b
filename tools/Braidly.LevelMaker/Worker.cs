using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>One play to make: a level, its moves and the pace they are played at (<see cref="PlayPace"/>).</summary>
public sealed record PlayTask(string Level, List<PinMove> Moves, string? Pace = null)
{
    public string PaceText => Pace ?? PlayPace.Default.Text;
}

/// <summary>
/// A worker process: the engine keeps its state in one process, so plays run in parallel as processes. Reads one
/// task per line ("level&lt;TAB&gt;pin1&gt;pinc pin2&gt;pina&lt;TAB&gt;144:0.3"), plays it and answers with one line of JSON.
/// </summary>
public static class Worker
{
    public static int Run(AssetFiles files)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "braidly-levelworker-" + Environment.ProcessId);
        try
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null)
            {
                var task = Decode(line);
                var r = LevelPlayer.Play(task.Level, task.Moves, dataDir, PlayPace.Parse(task.PaceText));
                Console.Out.WriteLine(JsonSerializer.Serialize(new Reply(r.AllFree, r.Seconds, r.MovesPlayed, r.Failure, r.OutOfBudget,
                    r.Standing.Select(m => m.ToText()).ToList(), r.FreeAtStart, r.NarrowestFreedGap)));
                Console.Out.Flush();
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        return 0;
    }

    public sealed record Reply(bool AllFree, float Seconds, int MovesPlayed, string Failure, bool OutOfBudget, List<string> Standing,
        List<string> FreeAtStart, float? NarrowestFreedGap);

    public static string Encode(PlayTask t) => t.Level + "\t" + string.Join(" ", t.Moves.Select(m => m.ToText())) + "\t" + t.PaceText;

    public static PlayTask Decode(string line)
    {
        var parts = line.Split('\t');
        var moves = parts.Length > 1 && parts[1].Length > 0
            ? parts[1].Split(' ').Select(PinMove.Parse).ToList()
            : new List<PinMove>();
        return new PlayTask(parts[0], moves, parts.Length > 2 ? parts[2] : null);
    }

    public static LevelPlayer.Result ToResult(Reply r) => new()
    {
        AllFree = r.AllFree, Seconds = r.Seconds, MovesPlayed = r.MovesPlayed, Failure = r.Failure, OutOfBudget = r.OutOfBudget,
        Standing = r.Standing.Select(PinMove.Parse).ToList(),
        FreeAtStart = r.FreeAtStart ?? new(),
        NarrowestFreedGap = r.NarrowestFreedGap,
    };
}

/// <summary>Worker processes of this tool, fed from one queue.</summary>
public sealed class WorkerPool : IDisposable
{
    private readonly List<Process> processes = new();

    public WorkerPool(AssetFiles files, int count)
    {
        for (int i = 0; i < count; i++) processes.Add(Start(files));
    }

    private static Process Start(AssetFiles files)
    {
        string self = typeof(Worker).Assembly.Location;
        string host = Environment.ProcessPath!;
        bool viaDotnet = Path.GetFileNameWithoutExtension(host) == "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        if (viaDotnet) info.ArgumentList.Add(self);
        info.ArgumentList.Add("worker");
        info.ArgumentList.Add("--assets");
        info.ArgumentList.Add(files.Root);
        return Process.Start(info) ?? throw new InvalidOperationException("a worker process did not start");
    }

    /// <summary>Plays every task, results in task order.</summary>
    public LevelPlayer.Result[] RunAll(IReadOnlyList<PlayTask> tasks)
    {
        var results = new LevelPlayer.Result[tasks.Count];
        int next = -1;
        var threads = processes.Select(p => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < tasks.Count)
            {
                p.StandardInput.WriteLine(Worker.Encode(tasks[i]));
                p.StandardInput.Flush();
                string line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("a worker process ended early");
                results[i] = Worker.ToResult(JsonSerializer.Deserialize<Worker.Reply>(line)!);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (results.Any(r => r == null)) throw new InvalidOperationException("a worker process failed");
        return results;
    }

    public void Dispose()
    {
        foreach (var p in processes)
        {
            try
            {
                p.StandardInput.Close();
                if (!p.WaitForExit(5000)) p.Kill();
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }
}
