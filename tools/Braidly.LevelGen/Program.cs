/*
 * Turns the rows of both stage tables into plans and has one LevelMaker make them in order,
 * printing each solution. A plan that finds no winnable tangle throws and ends the run.
 */
using Braidly.Game;
using Braidly.LevelGen;

// Makes every level of "Stage.json" and "StageSpecial.json": layout, blueprints and a verified solution.
if (args.Contains("--help"))
{
    Console.WriteLine("usage: dotnet run --project tools/Braidly.LevelGen -- [--assets DIR] [--only SCENE]");
    Console.WriteLine("  writes assets/Resources/Levels/{scene}.json and assets/Resources/Blueprint/{level|special}{N}/rope{k}.json");
    return 0;
}
string assets = Arg("--assets") ?? FindAssets();
string only = Arg("--only");
// The process id keeps runs at the same time out of each other's data folder.
string dataDir = Path.Combine(Path.GetTempPath(), "braidly-levelgen-" + Environment.ProcessId);
var stages = DataTable<SceneVo>.Parse<SceneMap>(File.ReadAllText(Path.Combine(assets, "StreamingAssets", "Stage.json"))).data;
var specials = DataTable<StageSpecialVo>.Parse<StageSpecialMap>(File.ReadAllText(Path.Combine(assets, "StreamingAssets", "StageSpecial.json"))).data;
// Level 5 with 3 ropes gets seed 5 and 3 + 5 % 2 = 4 moves. Specials always start with 4 moves and
// add 500 to their level, which keeps their seeds apart from ordinary levels up to 500.
var plans = stages.Select(r => new LevelPlan(r.Scene, r.RopeNum, "level" + r.Level, ScrambleMoves(r.Level, r.RopeNum), r.Level, r, null))
    .Concat(specials.Select(s => new LevelPlan(s.Scene, s.RopeNum, "special" + s.Level, 4, 500 + s.Level, null, s)))
    .Where(p => only == null || p.Scene == only)
    .ToList();
var maker = new LevelMaker(assets, dataDir);
foreach (var plan in plans)
{
    var (attempt, solution) = maker.Make(plan);
    Console.WriteLine($"{plan.Scene}: {plan.Ropes} ropes, attempt {attempt}, solution {string.Join(" ", solution.Select(m => m.Pin + ">" + m.Bottom))}");
}
// A temporary folder that is still in use should not fail a finished run.
try { Directory.Delete(dataDir, true); } catch (IOException) { }
return 0;

// The first levels teach with one move; later ones scramble more.
static int ScrambleMoves(int level, int ropes) => level <= 4 ? 2 : ropes == 3 ? 3 + level % 2 : 4 + level % 2;

string Arg(string name)
{
    int i = Array.IndexOf(args, name);
    // Null for an absent option and also for one with no value after it, so callers fall back to
    // their default.
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}

static string FindAssets()
{
    // Climbs from the working directory to the root, so the tool also works from a subfolder; the
    // nearest match wins.
    for (var d = new DirectoryInfo(Environment.CurrentDirectory); d != null; d = d.Parent)
        if (Directory.Exists(Path.Combine(d.FullName, "assets", "StreamingAssets"))) return Path.Combine(d.FullName, "assets");
    throw new DirectoryNotFoundException("no assets folder above the working directory; pass --assets");
}
