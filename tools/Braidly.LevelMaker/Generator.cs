using System.Text.Json;
using System.Text.Json.Nodes;
using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// Writes new level descriptions from generated braid scripts, aimed along <see cref="Curve"/>. For each new level it
/// draws braid scripts at random (which pin moves, round which side, to which foothold), braids each candidate in the
/// solver in the worker processes and reads it with the move model; it keeps the first candidate whose ropes all touch
/// another, that the model finds tangled and won in the aimed number of moves, and that is like no level before it (by
/// the model's description). After a few rounds without one it takes the nearest aim. The table row follows the shipped
/// rows' pattern. The chosen levels are made, and then checked by the physics: the worker plans each level's wins in
/// the model and plays them out in rollouts of the real solver (<see cref="Requests.Plan"/>); a level none of whose
/// plans the physics wins seldom has a robust win at all, so it is dropped and its aim drawn again, up to
/// <see cref="PhysicsPasses"/> times. The levels kept are then solved as any other.
/// </summary>
public sealed class Generator
{
    /// <summary>Candidates drawn per round and level; rounds before the aim is widened by one move, and in all.</summary>
    public const int PerRound = 16, ExactRounds = 4, Rounds = 10;
    /// <summary>Times a level the physics check drops is drawn again.</summary>
    public const int PhysicsPasses = 3;

    private readonly AssetFiles files;
    private readonly Random random;
    private readonly TextWriter log;

    public Generator(AssetFiles files, int seed, TextWriter log)
    {
        this.files = files;
        random = new Random(seed);
        this.log = log;
    }

    /// <param name="mostMoves">The longest shortest win aimed at (the curve's aims above it are lowered to it).</param>
    /// <param name="draws">Levels drawn for each place the table lacks (<see cref="Curve.Missing"/>).</param>
    public int Run(int normal, int special, int jobs, int mostMoves = Curve.HardestWin, int draws = 1)
    {
        BoardLayouts.CheckAll();
        var described = files.Descriptions();
        var aims = Curve.Missing(described, normal, special, draws)
            .Select(a => a with { Moves = Math.Min(a.Moves, mostMoves) }).ToList();
        if (aims.Count == 0)
        {
            log.WriteLine("every level of the curve is described already");
            return 0;
        }
        var seen = Descriptions(described).ToHashSet();
        using var pool = new WorkerPool(files, jobs);
        int kept = 0;
        for (int pass = 0; pass <= PhysicsPasses && aims.Count > 0; pass++)
        {
            var written = new List<LevelDescription>();
            foreach (var aim in aims)
            {
                var chosen = Choose(pool, aim, seen, described);
                if (chosen == null)
                {
                    log.WriteLine($"{aim.Level}: no braid found; left for another run");
                    continue;
                }
                seen.Add(chosen.Value.Reply.Description!);
                written.Add(chosen.Value.Description);
                described.Add(chosen.Value.Description);
                AppendDescription(chosen.Value.Description);
                log.WriteLine($"{aim.Level}: {aim.Layout}, {aim.Ropes} ropes, aimed at {aim.Moves} move(s), the model's shortest {chosen.Value.Reply.ModelShortest} (freed margin {chosen.Value.Reply.FreedMargin?.ToString("+0.000;-0.000", System.Globalization.CultureInfo.InvariantCulture) ?? "none"}): {string.Join(" ", chosen.Value.Description.Paths)}");
            }
            var failed = PhysicsCheck(pool, written);
            kept += written.Count - failed.Count;
            if (failed.Count == 0) break;
            var names = failed.Select(d => d.Name).ToHashSet();
            if (pass < PhysicsPasses) log.WriteLine($"{failed.Count} level(s) no rollout wins: drawn again ({string.Join(" ", names)})");
            new Arrange(files, TextWriter.Null).Drop(names);
            described.RemoveAll(d => names.Contains(d.Name));
            aims = aims.Where(a => names.Contains(a.Level)).ToList();
        }
        log.WriteLine($"{kept} level(s) written, made and checked in rollouts; {aims.Count} aim(s) without one");
        return kept > 0 && aims.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Makes the <paramref name="written"/> levels and plans each in the workers (<see cref="Requests.Plan"/>): the
    /// levels that the rollouts win with none of the plans, or that start with a rope free, are returned.
    /// </summary>
    private List<LevelDescription> PhysicsCheck(WorkerPool pool, List<LevelDescription> written)
    {
        if (written.Count == 0) return new();
        Commands.Make(files, written.Select(d => d.Name).ToList());
        // a braid make refuses (a rope touching no other) has no layout
        var failed = written.Where(d => !File.Exists(files.LayoutFile(d.Name))).ToList();
        var made = written.Except(failed).ToList();
        var plans = pool.Ask(made.Select(d => Requests.Encode(new Requests.Request("plan", d.Name, Curve.HardestWin))).ToList())
            .Select(Requests.Decode<Requests.PlanReply>);
        foreach (var (d, plan) in made.Zip(plans))
        {
            bool lost = plan.Failure != null || plan.FreeAtStart.Count > 0 || plan.Wins.Count == 0;
            log.WriteLine($"{d.Name}: {(lost ? "no" : plan.Wins.Count.ToString(System.Globalization.CultureInfo.InvariantCulture))} plan(s) of {plan.Plans} won in rollouts" +
                (plan.Failure != null ? $" ({plan.Failure})" : plan.FreeAtStart.Count > 0 ? $" ({string.Join(", ", plan.FreeAtStart)} free from the start)" : ""));
            if (lost) failed.Add(d);
        }
        return failed;
    }

    private (LevelDescription Description, Requests.CandidateReply Reply)? Choose(WorkerPool pool, Curve.Aim aim, HashSet<string> seen, List<LevelDescription> described)
    {
        (LevelDescription, Requests.CandidateReply)? nearest = null;
        int nearestOff = int.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            var drawn = Enumerable.Range(0, PerRound).Select(_ => Draw(aim, described)).ToList();
            var replies = pool.Ask(drawn.Select(d => Requests.Encode(new Requests.Request("candidate", Description: d))).ToList())
                .Select(Requests.Decode<Requests.CandidateReply>).ToList();
            for (int i = 0; i < drawn.Count; i++)
            {
                var r = replies[i];
                if (r.Failure != null || r.Description == null || r.ModelShortest == null || r.FreeRopes > 0 || seen.Contains(r.Description)) continue;
                int off = Math.Abs(r.ModelShortest.Value - aim.Moves);
                if (off < nearestOff)
                {
                    nearest = (drawn[i], r);
                    nearestOff = off;
                }
            }
            if (nearestOff == 0 || (nearestOff == 1 && round >= ExactRounds)) return nearest;
        }
        return nearest;
    }

    /// <summary>A random braid for the aim, with its table row.</summary>
    public LevelDescription Draw(Curve.Aim aim, IReadOnlyList<LevelDescription> described)
    {
        var d = new LevelDescription { Name = aim.Level, Ropes = aim.Ropes };
        BoardLayouts.Apply(BoardLayouts.Named(aim.Layout), d);
        d.Paths = Script(aim.Ropes, aim.Moves + aim.Ropes - 2 + random.Next(3));
        d.TravelSeconds = new[] { 0f, 0.4f, 0.8f }[random.Next(3)];
        d.FbDist = new[] { 1f, 1.2f, 1.4f }[random.Next(3)];
        (d.Budget, d.Row) = d.IsSpecial ? SpecialRow(d.Number, described) : NormalRow(d.Number, described);
        return d;
    }

    /// <summary>
    /// Braid scripts of <paramref name="hops"/> hops in all: every pin first to its own foothold ("Aa", "Bb" …), then paths
    /// of one to three hops of one pin, each in front of (X) or behind (Y) the way to another foothold, never the same
    /// pin twice in a row, every path ending on a foothold no other pin holds.
    /// </summary>
    public List<string> Script(int ropes, int hops)
    {
        var at = Enumerable.Range(0, ropes).Select(k => (char)('a' + k)).ToArray();
        var paths = Enumerable.Range(0, ropes).Select(k => $"{(char)('A' + k)}{at[k]}").ToList();
        int last = -1;
        while (hops > 0)
        {
            int pin = random.Next(ropes);
            if (ropes > 1 && pin == last) continue;
            int length = Math.Min(hops, 1 + random.Next(3));
            var path = new System.Text.StringBuilder().Append((char)('A' + pin)).Append(at[pin]);
            char here = at[pin];
            for (int h = 0; h < length; h++)
            {
                bool final = h == length - 1;
                var targets = "abcde".Where(f => f != here && (!final || !at.Where((_, k) => k != pin).Contains(f))).ToList();
                char to = targets[random.Next(targets.Count)];
                path.Append(random.Next(2) == 0 ? 'X' : 'Y').Append(to);
                here = to;
            }
            at[pin] = here;
            paths.Add(path.ToString());
            hops -= length;
            last = pin;
        }
        return paths;
    }

    /// <summary>A normal level's budget and row: as the shipped rows, a time level every fourth, rewards rising every five levels, the gift bar full every five.</summary>
    public static (LevelDescription.BudgetDescription, JsonObject) NormalRow(int n, IReadOnlyList<LevelDescription> described)
    {
        var budget = n % 4 == 0 ? new LevelDescription.BudgetDescription { Type = 2, Slack = 25 } : new LevelDescription.BudgetDescription { Type = 1, Slack = 3 };
        var row = new JsonObject
        {
            ["ID"] = 100 + n,
            ["Reward"] = 50 + 10 * ((n - 1) / 5),
            ["GiftProgress"] = 20 * ((n - 1) % 5 + 1),
            ["GiftReward"] = "",
        };
        CopyColours(described.FirstOrDefault(d => d.Name == "level" + ((n - 1) % Curve.ShippedNormal + 1)), row);
        return (budget, row);
    }

    /// <summary>A challenge's budget and row: steps and time in turn, unlocked every three levels, its price and prize rising with its number.</summary>
    public static (LevelDescription.BudgetDescription, JsonObject) SpecialRow(int l, IReadOnlyList<LevelDescription> described)
    {
        var budget = l % 2 == 1 ? new LevelDescription.BudgetDescription { Type = 1, Slack = 2 } : new LevelDescription.BudgetDescription { Type = 2, Slack = 20 };
        var row = new JsonObject
        {
            ["ID"] = 5000 + l,
            ["Unlock"] = 3 * l,
            ["CoinRequire"] = 100 * l,
            ["Reward"] = 300 * l,
        };
        CopyColours(described.FirstOrDefault(d => d.Name == "special" + ((l - 1) % Curve.ShippedSpecial + 1)), row);
        return (budget, row);
    }

    private static void CopyColours(LevelDescription? from, JsonObject row)
    {
        foreach (var c in new[] { "BGC", "Acolor", "Bcolor", "Ccolor", "Dcolor", "Ecolor" })
            row[c] = from?.Row?[c]?.GetValue<string>() ?? "FFFFFF";
    }

    /// <summary>The model's description of every described level that has blueprints, read from them and its layout.</summary>
    private static IEnumerable<string> Descriptions(List<LevelDescription> described)
    {
        foreach (var d in described)
        {
            var board = BoardState.Shipped(d.Name, StageTuning.UntangleGapFor(d.Ropes));
            if (board != null) yield return MoveModel.Read(board).Describe();
        }
    }

    /// <summary>Adds <paramref name="d"/> to the end of the descriptions file; the rest of the file stays as it is written.</summary>
    private void AppendDescription(LevelDescription d)
    {
        var root = JsonNode.Parse(File.ReadAllText(files.DescriptionsFile), documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!;
        var entry = new JsonObject
        {
            ["name"] = d.Name,
            ["ropes"] = d.Ropes,
            ["layout"] = d.Layout,
            ["paths"] = new JsonArray(d.Paths.Select(p => (JsonNode)p).ToArray()),
            ["travelSeconds"] = d.TravelSeconds,
            ["fbdist"] = d.FbDist,
            ["budget"] = new JsonObject { ["type"] = d.Budget.Type, ["slack"] = d.Budget.Slack },
        };
        if (d.Bottoms != null)
        {
            entry["bottoms"] = JsonSerializer.SerializeToNode(d.Bottoms);
            entry["footholds"] = JsonSerializer.SerializeToNode(d.Footholds);
            if (d.Board != null)
                entry["board"] = new JsonObject { ["position"] = JsonSerializer.SerializeToNode(d.Board.Position), ["size"] = JsonSerializer.SerializeToNode(d.Board.Size) };
        }
        entry["row"] = d.Row.DeepClone();
        root["levels"]!.AsArray().Add(entry);
        files.WriteText(files.DescriptionsFile, root.ToJsonString(AssetFiles.DescriptionsFormat) + "\n");
    }
}
