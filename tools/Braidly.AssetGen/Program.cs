/*
 * Runs the asset generator from the command line: the options are read in one pass, checked, and
 * only then handed to AssetRun.Generate, whose report is printed. The images it returns feed the
 * optional contact sheet. Bad usage prints to the error stream and exits with 2; help and success
 * exit with 0.
 */
using Braidly.AssetGen;
using Braidly.AssetGen.Audio;

const string Usage = """
Braidly.AssetGen - makes the game's images and sounds from code.

Usage:
  dotnet run --project tools/Braidly.AssetGen -- --out assets/Resources [--only sounds|icons|ui] [--contact-sheet FILE.png]

Options:
  --out DIR              resources folder to write into (required)
  --only PART            write only one part: sounds, icons or ui
  --contact-sheet FILE   also write one PNG showing every generated image on a checkerboard
  --help                 show this text

Writes (same bytes on every run):
  AudioClip/<name>.wav          ui_click, au_pin, au_finish2, au_finish3, au_getcoin, openpack, bonusboom
  Prefab/UI/item/<icon>.png     rope_icon1..10, pin_icon1..10, hang_icon1..10
  Material/Tex/rope_patternN.png  tileable rope patterns, N = 1..10
  UI/<name>.png and UI/README.md  interface art with its 9-slice borders
  Icon/braidly.png, .ico, .icns   the app icon for the Linux, Windows and macOS builds
""";

string? outDir = null, only = null, sheet = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--help" or "-h": Console.WriteLine(Usage); return 0;
        // The guard demands a following value, so a trailing "--out" falls through to default and
        // is reported as incomplete. ++i consumes the value, and a repeated option keeps its last
        // one.
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--contact-sheet" when i + 1 < args.Length: sheet = args[++i]; break;
        default:
            Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'\n\n{Usage}");
            return 2;
    }
}
if (outDir == null)
{
    Console.Error.WriteLine($"--out is required\n\n{Usage}");
    return 2;
}
// Checked before Generate runs, so a misspelt part stops here with nothing written.
if (only is not (null or "sounds" or "icons" or "ui"))
{
    Console.Error.WriteLine($"--only takes sounds, icons or ui, not '{only}'");
    return 2;
}

var (report, images) = AssetRun.Generate(outDir, only);
foreach (var line in report) Console.WriteLine(line);
if (sheet != null)
{
    ContactSheet.Write(images, sheet);
    Console.WriteLine($"contact sheet: {sheet}");
}
return 0;
