using System.Text.Json;
using System.Text.Json.Nodes;
using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// Puts the generated levels in the order of their verified difficulty, after they are solved: the generator aims
/// each level by the move model, but the physics often frees a rope sooner than the model says, so the stored wins
/// are what the curve is laid by. Within each layout's block (the last levels, which mix the layouts, join the
/// blocks of theirs) the solved levels are sorted by difficulty (ropes, then moves of the stored win, then its seconds) and dealt into
/// teeth of up to five (<see cref="Deal"/>), so every tooth rises from a breather to a peak and each tooth is a little
/// harder than the one before. A generated level without a stored
/// win is dropped; the levels are numbered on from the shipped 40 without gaps, and their files, descriptions and
/// rows follow the new numbers.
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

    /// <summary>Difficulty of a solved level: ropes first, then the moves of its stored win, then its seconds.</summary>
    public static (int Ropes, int Moves, float Seconds) Difficulty(LevelDescription d, LevelSolution s) => (d.Ropes, s.Moves.Count, s.Seconds);

    /// <summary>
    /// The order of a block's levels, sorted easiest first, in T teeth: counted from the hardest, the levels go to the
    /// teeth in turn (the hardest to the last tooth, the next to the one before …), so that every tooth rises, each
    /// peaks above the one before, and each starts easier than the one before ends; a shorter tooth comes first.
    /// </summary>
    public static List<T> Deal<T>(IReadOnlyList<T> sorted)
    {
        int m = sorted.Count, teeth = (m + Curve.ToothLength - 1) / Curve.ToothLength;
        var order = new List<T>();
        for (int t = 0; t < teeth; t++)
            for (int j = 0; j < m; j++)
                if ((m - 1 - j) % teeth == teeth - 1 - t) order.Add(sorted[j]);
        return order;
    }

    /// <summary>
    /// Drops the generated levels without a stored win (descriptions, blueprints, layouts), leaving their numbers free,
    /// so that <c>generate</c> draws new braids for them.
    /// </summary>
    public int DropUnsolved()
    {
        var dropped = Unsolved(files.Descriptions());
        foreach (var d in dropped)
        {
            Delete(d.Name);
            log.WriteLine($"{d.Name}: no stored win, dropped");
        }
        RewriteDescriptions(new Dictionary<string, string>(), dropped.Select(d => d.Name).ToHashSet());
        Commands.Rows(files);
        return 0;
    }

    private List<LevelDescription> Unsolved(List<LevelDescription> described) =>
        described.Where(d => (d.IsSpecial ? d.Number > Curve.ShippedSpecial : d.Number > Curve.ShippedNormal) && files.ReadSolution(d.Name) == null).ToList();

    public int Run()
    {
        var described = files.Descriptions();
        var generated = described.Where(d => !d.IsSpecial && d.Number > Curve.ShippedNormal).OrderBy(d => d.Number).ToList();
        var solved = generated.Where(d => files.ReadSolution(d.Name) != null).ToList();
        var dropped = Unsolved(described);
        // a block for each layout, in the order the layouts come; the last levels, which mix the layouts, join their blocks
        var order = solved.GroupBy(d => d.LayoutName).OrderBy(g => g.Min(d => d.Number))
            .SelectMany(g => Deal(g.OrderBy(d => Difficulty(d, files.ReadSolution(d.Name)!)).ThenBy(d => d.Number).ToList())).ToList();
        var renames = new Dictionary<string, string>();
        for (int i = 0; i < order.Count; i++) renames[order[i].Name] = "level" + (Curve.ShippedNormal + 1 + i);
        // the challenges keep their order, numbered on without gaps
        var specials = described.Where(d => d.IsSpecial && d.Number > Curve.ShippedSpecial && !dropped.Contains(d)).OrderBy(d => d.Number).ToList();
        for (int i = 0; i < specials.Count; i++) renames[specials[i].Name] = "special" + (Curve.ShippedSpecial + 1 + i);
        foreach (var d in dropped) Delete(d.Name);
        // through temporary names, as a level may take the number of another
        foreach (var (from, _) in renames) Move(from, "arrange-" + from);
        foreach (var (from, to) in renames) Move("arrange-" + from, to);
        RewriteDescriptions(renames, dropped.Select(d => d.Name).ToHashSet());
        Commands.Rows(files);
        foreach (var (from, to) in renames.Where(r => r.Key != r.Value)) log.WriteLine($"{from} -> {to}");
        foreach (var d in dropped) log.WriteLine($"{d.Name}: no stored win, dropped");
        log.WriteLine($"{order.Count} generated level(s) arranged, {dropped.Count} dropped");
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
