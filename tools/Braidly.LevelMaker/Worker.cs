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
/// task per line ("level&lt;TAB&gt;pin1&gt;pinc pin2&gt;pina&lt;TAB&gt;144:0.3"), plays it and answers with one line of JSON;
/// a line that is a JSON object is a request of <see cref="Requests"/> (a plan, a candidate braid).
/// </summary>
public static class Worker
{
    /// <summary>
    /// A folder of this process for the played game's data (its record and settings, written whole at every boot and
    /// never kept): in memory where the system has a file system there, else in the temporary folder, under one parent
    /// for every process of the tools (<paramref name="parent"/>). The folders of processes that ended without taking
    /// theirs away (interrupted, killed, crashed) go when another is made.
    /// </summary>
    public static string DataFolder(string name, string? parent = null)
    {
        parent ??= Path.Combine(Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath(), "braidly-levelmaker-data");
        Directory.CreateDirectory(parent);
        foreach (string left in Directory.EnumerateDirectories(parent))
        {
            string end = left[(left.LastIndexOf('-') + 1)..];
            if (!int.TryParse(end, out int pid) || pid == Environment.ProcessId || Running(pid)) continue;
            try { Directory.Delete(left, true); } catch (IOException) { } // another process took it away first
        }
        return Path.Combine(parent, name + "-" + Environment.ProcessId);
    }

    private static bool Running(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; } // no such process
    }

    /// <param name="keptScreens">Most screens kept (<see cref="ScreenCache"/>): the levels asked about side by side.</param>
    public static int Run(AssetFiles files, int keptScreens)
    {
        string dataDir = DataFolder("braidly-levelworker");
        var screens = new ScreenCache(files, dataDir, keptScreens);
        try
        {
            string? line;
            while ((line = Console.In.ReadLine()) != null)
            {
                if (line.StartsWith('{'))
                {
                    Console.Out.WriteLine(Requests.Answer(line, dataDir, files, screens));
                    Console.Out.Flush();
                    continue;
                }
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

    public sealed record Reply(bool AllFree, float Seconds, int MovesPlayed, string? Failure, bool OutOfBudget, List<string> Standing,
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

/// <summary>
/// Worker processes of this tool, fed from one queue: any number of threads may hand it work at once (the solve of
/// several levels side by side), and each idle process takes the next line.
/// </summary>
public sealed class WorkerPool : IDisposable
{
    private readonly List<Process> processes = new();
    private readonly BlockingCollection<Job> queue = new();

    private sealed record Job(string Line, Action<string?> Done);

    /// <param name="levelsAtOnce">The levels the pool's work is for side by side: each worker keeps a screen for as many.</param>
    public WorkerPool(AssetFiles files, int count, int levelsAtOnce = 1)
    {
        for (int i = 0; i < count; i++)
        {
            var p = Start(files, levelsAtOnce);
            processes.Add(p);
            new Thread(() => Feed(p)) { IsBackground = true }.Start();
        }
    }

    private static Process Start(AssetFiles files, int levelsAtOnce)
    {
        // this tool's own program, or its library run by dotnet (from the tool under dotnet, or from a test host)
        string self = typeof(Worker).Assembly.Location;
        string host = Environment.ProcessPath!;
        bool own = Path.GetFileNameWithoutExtension(host) == Path.GetFileNameWithoutExtension(self);
        bool viaDotnet = !own;
        if (!own && Path.GetFileNameWithoutExtension(host) != "dotnet") host = "dotnet";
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
        info.ArgumentList.Add("--screens");
        info.ArgumentList.Add(levelsAtOnce.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(info) ?? throw new InvalidOperationException("a worker process did not start");
    }

    /// <summary>Hands the queue's lines to one process, one at a time; a process that ends answers its line with null and takes no more.</summary>
    private void Feed(Process p)
    {
        foreach (var job in queue.GetConsumingEnumerable())
        {
            string? reply = null;
            try
            {
                p.StandardInput.WriteLine(job.Line);
                p.StandardInput.Flush();
                reply = p.StandardOutput.ReadLine();
            }
            catch (IOException) { }
            job.Done(reply);
            if (reply == null) return;
        }
    }

    /// <summary>Sends every line and waits for all the replies, in line order.</summary>
    public string[] Ask(IReadOnlyList<string> lines)
    {
        var replies = new string?[lines.Count];
        if (lines.Count == 0) return Array.Empty<string>();
        using var done = new CountdownEvent(lines.Count);
        for (int i = 0; i < lines.Count; i++)
        {
            int at = i;
            queue.Add(new Job(lines[i], reply =>
            {
                replies[at] = reply;
                done.Signal();
            }));
        }
        done.Wait();
        if (replies.Any(r => r == null)) throw new InvalidOperationException("a worker process ended early");
        return replies!;
    }

    /// <summary>Plays every task, results in task order.</summary>
    public LevelPlayer.Result[] RunAll(IReadOnlyList<PlayTask> tasks) =>
        Ask(tasks.Select(Worker.Encode).ToList()).Select(line => Worker.ToResult(JsonSerializer.Deserialize<Worker.Reply>(line)!)).ToArray();

    public void Dispose()
    {
        queue.CompleteAdding();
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
