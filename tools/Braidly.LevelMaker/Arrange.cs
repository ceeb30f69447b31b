using System.Text.Json;
using System.Text.Json.Nodes;
using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// Puts the generated levels in the order of their verified difficulty, after they are solved: the generator aims
/// each level by the move model, but the physics often frees a rope sooner than the model says, so the stored wins
/// are what the curve is laid by. The solved levels of each board layout are laid into saw-teeth (<see cref="Teeth"/>):
/// runs of two to five levels, each harder than the one before (more ropes or a longer win, neither fewer), each tooth
/// peaking no lower than the one before and starting below its peak. Each layout's block takes its
/// easiest teeth, up to <see cref="Curve.BlockLength"/> levels; the levels left over (and the harder teeth) are laid
/// into teeth again for the last levels, which mix the layouts, up to the table's size. A generated level that is left
/// out, or has no stored win, is dropped; the levels are numbered on from the shipped 40 without gaps, and their
/// files, descriptions and rows follow the new numbers.
/// </summary>
public sealed class Arrange
{
    private readonly AssetFiles files;
    private readonly TextWriter log;

    public Arrange(AssetFiles files, TextWriter log)
    {
        this.files = files;
        this.log = log;
    }

    /// <summary>A level's difficulty as the curve lays it: its ropes and the moves of its stored (physics) win.</summary>
    public readonly record struct Difficulty(int Ropes, int Moves) : IComparable<Difficulty>
    {
        public int CompareTo(Difficulty other) => (Ropes, Moves).CompareTo((other.Ropes, other.Moves));

        /// <summary>Neither fewer ropes nor a shorter win than <paramref name="other"/>.</summary>
        public bool AtLeast(Difficulty other) => Ropes >= other.Ropes && Moves >= other.Moves;

        public override string ToString() => $"{Ropes}r{Moves}m";
    }

    public static Difficulty Of(LevelDescription d, LevelSolution s) => new(d.Ropes, s.Moves.Count);

    /// <summary>
    /// Lays <paramref name="levels"/> into climbing teeth: each a run of two to <see cref="Curve.ToothLength"/> levels,
    /// each level harder than the one before, its rope count and win length neither lower (<see cref="Difficulty.AtLeast"/>).
    /// The teeth come easiest peak first; the levels that climb onto no tooth (as many alike as there are no teeth
    /// for) are left.
    /// </summary>
    public static (List<List<T>> Teeth, List<T> Left) Teeth<T>(IEnumerable<T> levels, Func<T, Difficulty> difficulty)
    {
        var open = new List<List<T>>();
        foreach (var level in levels.OrderBy(difficulty))
        {
            var d = difficulty(level);
            // onto the tooth it climbs from most closely; a level as hard as a tooth's last starts a tooth of its own
            var onto = open.Where(t => t.Count < Curve.ToothLength && d.AtLeast(difficulty(t[^1])) && d != difficulty(t[^1]))
                .OrderByDescending(t => difficulty(t[^1])).ThenByDescending(t => t.Count).FirstOrDefault();
            if (onto != null) onto.Add(level);
            else open.Add(new List<T> { level });
        }
        var teeth = open.Where(t => t.Count >= 2).OrderBy(t => difficulty(t[^1])).ThenBy(t => difficulty(t[0])).ToList();
        return (teeth, open.Where(t => t.Count < 2).SelectMany(t => t).ToList());
    }

    /// <summary>
    /// Takes teeth in their order onto the end of <paramref name="table"/> while there is room for
    /// <paramref name="room"/> levels, each one falling back below the peak of the tooth before it (so that it starts
    /// with a breather); a tooth longer than the room left gives its first levels and its peak. The levels not taken
    /// are returned, in their teeth.
    /// </summary>
    public static List<List<T>> Lay<T>(List<List<T>> table, IEnumerable<List<T>> teeth, int room, Func<T, Difficulty> difficulty)
    {
        var rest = new List<List<T>>();
        foreach (var tooth in teeth)
        {
            bool fallsBack = table.Count == 0 || !difficulty(tooth[0]).AtLeast(difficulty(table[^1][^1]));
            int take = Math.Min(tooth.Count, room);
            if (take >= 2 && fallsBack)
            {
                // a tooth cut short keeps its breather and its peak
                table.Add(tooth.Take(take - 1).Append(tooth[^1]).ToList());
                room -= take;
                if (take < tooth.Count) rest.Add(tooth.Skip(take - 1).SkipLast(1).ToList());
            }
            else rest.Add(tooth);
        }
        return rest;
    }

    /// <summary>
    /// Whether <paramref name="order"/> climbs in teeth as <see cref="Lay"/> lays them: split wherever the rope count or
    /// the win's length falls, every tooth is two to <see cref="Curve.ToothLength"/> levels, each harder than the one before.
    /// </summary>
    public static bool Climbs<T>(IReadOnlyList<T> order, Func<T, Difficulty> difficulty)
    {
        int length = 0;
        for (int i = 0; i < order.Count; i++)
        {
            bool falls = i == 0 || !difficulty(order[i]).AtLeast(difficulty(order[i - 1]));
            if (falls && i > 0 && length < 2) return false;
            if (!falls && difficulty(order[i]) == difficulty(order[i - 1])) return false;
            length = falls ? 1 : length + 1;
            if (length > Curve.ToothLength) return false;
        }
        return length != 1;
    }

    /// <summary>
    /// Drops the generated levels without a stored win (descriptions, blueprints, layouts), leaving their numbers free
    /// until <c>arrange</c> numbers the table on without gaps; <c>generate</c> then aims at the places the table lacks.
    /// </summary>
    public int DropUnsolved()
    {
        var dropped = Unsolved(files.Descriptions());
        Drop(dropped.Select(d => d.Name).ToList());
        foreach (var d in dropped) log.WriteLine($"{d.Name}: no stored win, dropped");
        return 0;
    }

    /// <summary>Drops the levels named (descriptions, blueprints, layouts, solutions), leaving their numbers free, and writes the rows again.</summary>
    public void Drop(IReadOnlyCollection<string> levels)
    {
        foreach (var level in levels) Delete(level);
        RewriteDescriptions(new Dictionary<string, string>(), levels.ToHashSet());
        Commands.Rows(files);
    }

    private List<LevelDescription> Unsolved(List<LevelDescription> described) =>
        described.Where(d => (d.IsSpecial ? d.Number > Curve.ShippedSpecial : d.Number > Curve.ShippedNormal) && files.ReadSolution(d.Name) == null).ToList();

    /// <param name="normal">The table's normal levels in all (the shipped 40 included).</param>
    /// <param name="special">The table's challenges in all: the first solved ones are kept, in their order.</param>
    public int Run(int normal = 200, int special = 20)
    {
        var described = files.Descriptions();
        var solutions = described.ToDictionary(d => d.Name, d => files.ReadSolution(d.Name));
        Difficulty Hardness(LevelDescription d) => Of(d, solutions[d.Name]!);
        var solved = described.Where(d => !d.IsSpecial && d.Number > Curve.ShippedNormal && solutions[d.Name] != null).OrderBy(d => d.Number).ToList();
        // a full table that climbs already stays as it is: laying it again would shuffle it and might leave a level out
        if (solved.Count == normal - Curve.ShippedNormal && Unsolved(described).Count == 0 && Climbs(solved, Hardness))
        {
            log.WriteLine($"the {solved.Count} generated levels climb in teeth already; nothing to arrange");
            return 0;
        }
        var table = new List<List<LevelDescription>>();
        var pool = new List<LevelDescription>();
        // a block for each layout, in the order the layouts come, with its easiest teeth; the rest mix at the end
        foreach (var block in solved.GroupBy(d => d.LayoutName).OrderBy(g => g.Min(d => d.Number)))
        {
            var (teeth, left) = Teeth(block, Hardness);
            pool.AddRange(left);
            pool.AddRange(Lay(table, teeth, Curve.BlockLength, Hardness).SelectMany(t => t));
        }
        var rest = Lay(table, Teeth(pool, Hardness).Teeth, normal - Curve.ShippedNormal - table.Sum(t => t.Count), Hardness).SelectMany(t => t);
        // one place left, which no tooth fills: the last tooth climbs one level further when a level left climbs on it
        var last = table.LastOrDefault();
        if (normal - Curve.ShippedNormal - table.Sum(t => t.Count) == 1 && last is { Count: < Curve.ToothLength })
        {
            var top = Hardness(last[^1]);
            var onto = rest.Where(d => Hardness(d).AtLeast(top) && Hardness(d) != top).OrderBy(Hardness).FirstOrDefault();
            if (onto != null) last.Add(onto);
        }
        var order = table.SelectMany(t => t).ToList();
        var specials = described.Where(d => d.IsSpecial && d.Number > Curve.ShippedSpecial && solutions[d.Name] != null)
            .OrderBy(d => d.Number).Take(special - Curve.ShippedSpecial).ToList();
        var kept = order.Concat(specials).Select(d => d.Name).ToHashSet();
        var dropped = described.Where(d => (d.IsSpecial ? d.Number > Curve.ShippedSpecial : d.Number > Curve.ShippedNormal) && !kept.Contains(d.Name)).ToList();
        var renames = new Dictionary<string, string>();
        for (int i = 0; i < order.Count; i++) renames[order[i].Name] = "level" + (Curve.ShippedNormal + 1 + i);
        for (int i = 0; i < specials.Count; i++) renames[specials[i].Name] = "special" + (Curve.ShippedSpecial + 1 + i);
        foreach (var d in dropped) Delete(d.Name);
        // through temporary names, as a level may take the number of another
        foreach (var (from, _) in renames) Move(from, "arrange-" + from);
        foreach (var (from, to) in renames) Move("arrange-" + from, to);
        RewriteDescriptions(renames, dropped.Select(d => d.Name).ToHashSet());
        Commands.Rows(files);
        foreach (var (from, to) in renames.Where(r => r.Key != r.Value)) log.WriteLine($"{from} -> {to}");
        foreach (var d in dropped) log.WriteLine($"{d.Name}: {(solutions[d.Name] == null ? "no stored win" : "no place in the curve")}, dropped");
        log.WriteLine($"{order.Count} generated level(s) in {table.Count} teeth: " + string.Join(" | ", table.Select(t => string.Join(" ", t.Select(Hardness)))));
        log.WriteLine($"{specials.Count} generated challenge(s), {dropped.Count} level(s) dropped");
        return 0;
    }

    private void Move(string from, string to)
    {
        string blueprints = Path.Combine(files.Resources, "Blueprint");
        Directory.Move(Path.Combine(blueprints, from), Path.Combine(blueprints, to));
        File.Move(files.LayoutFile(from), files.LayoutFile(to));
        var solution = LevelSolution.Parse(File.ReadAllText(files.SolutionFile(from)));
        solution.Level = to.StartsWith("arrange-", StringComparison.Ordinal) ? solution.Level : to;
        files.WriteText(files.SolutionFile(to), solution.ToJson());
        File.Delete(files.SolutionFile(from));
    }

    private void Delete(string level)
    {
        string folder = Path.Combine(files.Resources, "Blueprint", level);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        File.Delete(files.LayoutFile(level));
        File.Delete(files.SolutionFile(level));
    }

    /// <summary>Renames the descriptions, gives each renamed level the budget and row of its new number, drops the others, in number order.</summary>
    private void RewriteDescriptions(Dictionary<string, string> renames, HashSet<string> dropped)
    {
        var root = JsonNode.Parse(File.ReadAllText(files.DescriptionsFile), documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        })!;
        var levels = root["levels"]!.AsArray();
        var described = files.Descriptions();
        var entries = levels.Select(e => e!.AsObject()).Where(e => !dropped.Contains((string)e["name"]!)).ToList();
        foreach (var e in entries)
        {
            if (!renames.TryGetValue((string)e["name"]!, out var to)) continue;
            bool special = to.StartsWith("special", StringComparison.Ordinal);
            int n = int.Parse(to.AsSpan(special ? "special".Length : "level".Length), provider: System.Globalization.CultureInfo.InvariantCulture);
            var (budget, row) = special ? Generator.SpecialRow(n, described) : Generator.NormalRow(n, described);
            e["name"] = to;
            e["budget"] = new JsonObject { ["type"] = budget.Type, ["slack"] = budget.Slack };
            e["row"] = row;
        }
        int Key(JsonObject e)
        {
            string name = (string)e["name"]!;
            bool special = name.StartsWith("special", StringComparison.Ordinal);
            return (special ? 100_000 : 0) + int.Parse(name.AsSpan(special ? 7 : 5), provider: System.Globalization.CultureInfo.InvariantCulture);
        }
        var sorted = entries.OrderBy(Key).ToList();
        levels.Clear();
        foreach (var e in sorted) levels.Add(e);
        files.WriteText(files.DescriptionsFile, root.ToJsonString(AssetFiles.DescriptionsFormat) + "\n");
    }
}
