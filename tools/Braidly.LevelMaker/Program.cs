/*
 * Reads the command line into local variables and runs the one command it names, whose result
 * becomes the process's exit code. Parsing ends before any command starts, so a malformed option
 * stops the run before the assets folder is looked up. The chosen folder is then put into the
 * shared AppPaths.AssetsRoot, which has to happen before the dispatch. Exit code 2 means the
 * command line was wrong, 1 that the command failed with one of the expected exceptions.
 */
using System.Diagnostics;
using Braidly.Engine;
using Braidly.Game;
using Braidly.LevelMaker;

// Goes to standard output for --help and to standard error after a usage error. The defaults it
// quotes are plain text, not taken from the variables below, so a changed default has to be
// changed in both places.
const string Usage = """
    Braidly level maker — makes the shipped levels from their descriptions and verifies them.

    Usage: Braidly.LevelMaker COMMAND [LEVEL ...] [options]
      make      braid each level with the path robot in the real solver and write its rope blueprints
                (Resources/Blueprint/…), its layout (Resources/Levels/LEVEL.json) and the table rows
      solve     search each level's shortest robust win: the move model plans, rollouts of the real solver play the
                plans out, the game confirms them by taps on pins and bottoms and the verifier at its 31 paces, in
                parallel worker processes (a bounded physics search when the model's plans fail); print it, store it
                as Resources/Levels/LEVEL.solution.json and set the budgets
      generate  write new level descriptions from generated braid scripts for what the table lacks, up to --normal
                levels and --special challenges: rope counts and shortest wins (the model's) rising in a saw-tooth
                through the board layouts, no two levels alike; each is made and its plans played in rollouts (one
                the physics wins none of is drawn again); then solve the new levels, and arrange them
      arrange   lay the generated levels by their stored wins into saw-teeth, a block for each layout and the rest
                mixed at the end, up to --normal levels and --special challenges, and number them on without gaps
                (a generated level without a stored win, or without a place in the curve, is dropped)
      drop      drop the generated levels without a stored win, leaving their numbers to generate again
      replay    play each level's stored solution and report whether it still wins and whether a rope stands free from the start
      verify    play each level's stored solution at 31 paces (30, 60, 144, 240 frames a second and jittered; pauses of
                0.3 s to 3 s before each move; and once with each pin held lifted 0.6 s) and report whether it wins at
                all and its narrowest freed gap
      measure   replay each stored solution and report, per level, the smallest gap between held ropes, their
                crossings, the largest stretch of a held rope and the top particle speeds
      play      play LEVEL with the moves that follow it (pin1>pinc pin2>pina …) and report what happened
      agree     measure the move model against the physics on each level and on --positions positions reached
                by random moves (--seed N): freed ropes and shortest wins
      rows      write the level rows of Stage.json and StageSpecial.json from the descriptions and solutions
      upgrade   write each level's layout and solution again in this build's formats (an older layout's copy of
                the solution's moves goes, once it is found to be the solution file's)
    LEVEL is a level name such as level5 or special2; none means every described level.
    Options:
      --assets DIR      the assets folder (default: found from the working folder, or BRAIDLY_ASSETS)
      --jobs N          worker processes for solve (default: the number of cores)
      --max-depth N     longest move list solve tries (default 6)
      --rebraid         make: a refused braid is played again with other travel times and step depths; the first
                        accepted is written into the descriptions
      --keep-robust     solve: a stored solution that is still robust stands, without a search for a shorter one
      --physics         solve: search breadth first by the physics alone, one level at a time
      --triage          solve: give up a level whose plans no rollout wins, without the fallback search
      --at-once N       solve: levels searched side by side (default: twice --jobs)
      --screens N       worker: levels whose screens it keeps booted (default 1)
      --normal N        generate, arrange: normal levels in all (default 200)
      --special N       generate, arrange: challenges in all (default 20)
      --most-moves N    generate: aim at shortest wins of at most N moves (default 6)
      --draws N         generate: levels drawn for each place the table lacks, for arrange to pick from (default 1)
      --pace P          frame rate and pauses for play, as FRAMES:PAUSES (default 60:1; e.g. 144:0.3,3 or j1:r2)
      --positions N     random positions agree measures (default 500)
      --seed N          seed of agree's random moves (default 1)
      --from N          agree measures the random positions from number N on, and the levels' starts only from 0
      --help            this text
    The levels are described in Resources/Levels/Source/levels.json.
    """;

var levels = new List<string>();
string? command = null, assets = null;
// An atOnce of 0 can only mean that --at-once was not given, since Positive refuses 0; it is
// handed to Commands.Solve as it is.
int jobs = Environment.ProcessorCount, maxDepth = 6, positions = 500, seed = 1, from = 0, atOnce = 0, screens = 1, normal = 200, special = 20, mostMoves = 6, draws = 1;
PlayPace pace = PlayPace.Default;
bool rebraid = false, keepRobust = false, physicsOnly = false, triage = false;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string a = args[i];
        // Moves the loop's own i onto the value, so that the loop's i++ then steps past it. With
        // "make level5 --jobs 4", i is 2 at --jobs, Next makes it 3 and returns "4", and the loop
        // ends at 4. The value is taken whatever it looks like, even when it begins with dashes.
        string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{a} needs a value");
        switch (a)
        {
            // Returns in the middle of parsing: arguments after it are not looked at, while a bad
            // one before it has already ended in the usage error.
            case "--help" or "-h": Console.WriteLine(Usage); return 0;
            case "--assets": assets = Next(); break;
            case "--jobs": jobs = Positive(a, Next()); break;
            case "--max-depth": maxDepth = Positive(a, Next()); break;
            case "--pace": pace = PlayPace.Parse(Next()); break;
            case "--rebraid": rebraid = true; break;
            case "--keep-robust": keepRobust = true; break;
            case "--physics": physicsOnly = true; break;
            case "--triage": triage = true; break;
            case "--at-once": atOnce = Positive(a, Next()); break;
            case "--screens": screens = Positive(a, Next()); break;
            case "--normal": normal = Positive(a, Next()); break;
            case "--special": special = Positive(a, Next()); break;
            case "--most-moves": mostMoves = Positive(a, Next()); break;
            case "--draws": draws = Positive(a, Next()); break;
            case "--positions": positions = NonNegative(a, Next()); break;
            case "--seed": seed = Positive(a, Next()); break;
            case "--from": from = NonNegative(a, Next()); break;
            default:
                if (a.StartsWith("--")) throw new FormatException($"unknown option {a}");
                // The first bare word is the command and the later ones go to levels in their
                // order, wherever options stand between them. For play the list carries the moves
                // too: "play level5 pin1>pinc" leaves level5 and pin1>pinc in it.
                if (command == null) command = a;
                else levels.Add(a);
                break;
        }
    }
    // Can be checked only after the loop, as options may come before the command; thrown inside
    // the try, it gets the same report as a bad option.
    if (command == null) throw new FormatException("no command given");
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(Usage);
    return 2;
}

var files = new AssetFiles(assets ?? AppPaths.AssetsRoot);
// The root is written back so that code reading AppPaths works in the same folder as the commands
// that are handed files.
AppPaths.AssetsRoot = files.Root;
var clock = Stopwatch.StartNew();
try
{
    // Each command receives only the values named in its call; an option meant for another command
    // is still parsed and checked, then has no effect.
    switch (command)
    {
        case "make": return Commands.Make(files, levels, rebraid);
        case "solve": return Commands.Solve(files, levels, jobs, maxDepth, keepRobust, physicsOnly, atOnce, triage);
        case "arrange": return new Arrange(files, Console.Out).Run(normal, special);
        case "drop": return new Arrange(files, Console.Out).DropUnsolved();
        case "generate": return new Generator(files, seed, Console.Out).Run(normal, special, jobs, mostMoves, draws);
        case "replay": return Commands.Replay(files, levels);
        case "verify": return Commands.Verify(files, levels, jobs);
        case "rows": return Commands.Rows(files);
        case "upgrade": return Commands.Upgrade(files, levels);
        case "play": return Commands.Play(files, levels, pace);
        case "measure": return Measure.Run(files, levels);
        case "agree": return new Agreement(seed, Console.Out).Run(Commands.Selected(files, levels), positions, from);
        // Takes no levels from the command line: requests name their level themselves, as in
        // Requests.Request.
        case "worker": return Worker.Run(files, screens);
        default:
            // An unknown command is noticed only here, after the options have parsed and the
            // assets root is set, yet it returns 2 like the other usage errors.
            Console.Error.WriteLine($"unknown command {command}");
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or FormatException)
{
    // Only the four exception types in the filter are cut down to a message and exit code 1;
    // others leave the program unhandled, with their stack trace. A FormatException from a running
    // command ends here with 1, not with the 2 of the parsing above.
    Console.Error.WriteLine(e.Message);
    return 1;
}
finally
{
    // Runs after the returns above as well, so failed commands are timed too. It writes to
    // standard error, which keeps the timing out of a command's standard output.
    if (command != "worker") Console.Error.WriteLine($"{command}: {clock.Elapsed.TotalSeconds:F1} s");
}

// TryParse returns false on empty text, on fractions and on overflow, so "3000000000" is refused
// just as "0" is. The FormatException leads to the usage text and exit code 2.
static int Positive(string option, string text) =>
    int.TryParse(text, out int v) && v > 0 ? v : throw new FormatException($"{option} needs a positive whole number, not '{text}'");

// For --positions and --from, where 0 is a meaningful value: --from 0 is its default and, by the
// usage text, the one that includes the levels' starts.
static int NonNegative(string option, string text) =>
    int.TryParse(text, out int v) && v >= 0 ? v : throw new FormatException($"{option} needs a whole number, not '{text}'");
