using System.Text.Json;
using System.Text.Json.Nodes;
using Braidly.Game;

namespace Braidly.LevelMaker;

/// <summary>
/// Writes the rows of "Stage.json" and "StageSpecial.json": the description's design fields, plus what the maker
/// knows itself (level number, scene, rope count and template, budget type and value). A step budget is the verified
/// solution's moves plus the description's slack; a time budget the solution's seconds plus the slack, rounded up.
/// Until a level is solved it gets a generous budget, so that the search is not cut short.
/// </summary>
public sealed class TableRows
{
    public const int UnsolvedSteps = 40, UnsolvedSeconds = 400;
    private static readonly string[] Colours = { "BGC", "Acolor", "Bcolor", "Ccolor", "Dcolor", "Ecolor" };
    private readonly AssetFiles files;

    public TableRows(AssetFiles files) => this.files = files;

    public void Write(List<LevelDescription> descriptions)
    {
        var normal = descriptions.Where(d => !d.IsSpecial).OrderBy(d => d.Number).Select(NormalRow);
        var special = descriptions.Where(d => d.IsSpecial).OrderBy(d => d.Number).Select(SpecialRow);
        files.WriteText(files.TableFile(special: false), Table(normal));
        files.WriteText(files.TableFile(special: true), Table(special));
    }

    public int Budget(LevelDescription d)
    {
        var solution = files.ReadSolution(d.Name);
        int slack = Math.Max(1, d.Budget.Slack);
        return d.Budget.Type switch
        {
            1 => solution == null ? UnsolvedSteps : solution.Moves.Count + slack,
            2 => solution == null ? UnsolvedSeconds : (int)MathF.Ceiling(solution.Seconds) + slack,
            _ => 0,
        };
    }

    private JsonObject NormalRow(LevelDescription d)
    {
        var row = new JsonObject
        {
            ["ID"] = Field(d, "ID", 100 + d.Number),
            ["Level"] = d.Number,
            ["Scene"] = d.Name,
            ["RequireType"] = d.Budget.Type,
            ["RopeNum"] = d.Ropes,
            ["Value"] = Budget(d),
            ["RopePrefab"] = d.RopePrefabName,
            ["Reward"] = Field(d, "Reward", 50),
            ["GiftProgress"] = Field(d, "GiftProgress", 0),
            ["GiftReward"] = d.Row?["GiftReward"]?.GetValue<string>() ?? "",
        };
        AddColours(d, row);
        return row;
    }

    private JsonObject SpecialRow(LevelDescription d)
    {
        var row = new JsonObject
        {
            ["ID"] = Field(d, "ID", 5000 + d.Number),
            ["Level"] = d.Number,
            ["Type"] = d.Budget.Type,
            ["Scene"] = d.Name,
            ["RopeNum"] = d.Ropes,
            ["RopePrefab"] = d.RopePrefabName,
            ["Unlock"] = Field(d, "Unlock", 3 * d.Number),
            ["Value"] = Budget(d),
            ["CoinRequire"] = Field(d, "CoinRequire", 100 * d.Number),
            ["Reward"] = Field(d, "Reward", 300 * d.Number),
        };
        AddColours(d, row);
        row["RopeDistance"] = 0.2;
        return row;
    }

    private static int Field(LevelDescription d, string name, int fallback) => d.Row?[name]?.GetValue<int>() ?? fallback;

    private static void AddColours(LevelDescription d, JsonObject row)
    {
        foreach (var c in Colours) row[c] = d.Row?[c]?.GetValue<string>() ?? "FFFFFF";
    }

    private static string Table(IEnumerable<JsonObject> rows)
    {
        var table = new JsonObject { ["data"] = new JsonArray(rows.Cast<JsonNode>().ToArray()) };
        var options = new JsonSerializerOptions { WriteIndented = true, IndentSize = 1, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return table.ToJsonString(options) + "\n";
    }
}
