/*
 * Turns the command-line arguments into one options object that the app reads to decide how to
 * run. Parsing goes through the arguments once, checking each value as it is read, and then tests
 * the combinations that cannot go together. The first problem found ends the parse with a null
 * result and a message; nothing is printed or started here, so even help and version are only
 * flags for the caller.
 */
using System.Globalization;

namespace Braidly.Desktop;

/// <summary>The desktop app's command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Printed text only: the parser does not read it, so a new option needs both a line here and a
    /// case in the switch.
    /// </summary>
    public const string Usage = """
        Braidly — untangle the ropes.

        Usage: Braidly [options]
          --data-dir DIR         user data folder (default: $XDG_DATA_HOME/Braidly or ~/.local/share/Braidly)
          --level N              start at level N
          --scene NAME           open that scene instead of the game (authoring, editor, editor-level5 …)
          --open SCREEN          open a screen once the level is up, for a screenshot: home (the home face with no
                                 cash-out page over it), level (started), move (a pin travelling), result, fail,
                                 pause, settings, rating, gift, skin (skin-pins, skin-charms: on that tab), chest,
                                 chest-opened (its first chest opened), challenge, challenge-rows (the list with a
                                 won, a failed, a new and locked rows: it rewrites the player's challenge records,
                                 so it wants --data-dir), challenge-request, challenge-win, challenge-fail (over
                                 the first challenge level), and the cash-out pages packet, sign, withdraw, prize,
                                 rain-prepare, rain-game (these want the reward service); the desktop host's
                                 own panels video, agreement, privacy, store-rating (the rating window's store
                                 page); specialN enters challenge level N
          --walk DIR             play the level by itself through its win, the win red packet, its video and the
                                 result window to the next level, writing a numbered PNG into DIR at each step,
                                 then quit (exit code 1 when a step does not come; needs the reward service)
          --record FILE          write every input event with its frame number to FILE, with what makes the run
                                 reproducible (window size, random seed, starting record, the tables' digest);
                                 works with --walk
          --replay FILE          play a recorded session back (in the window, or with --headless) from its
                                 starting record in a fresh data folder (or an empty --data-dir); exit code 1 and
                                 the frame where it differs when the level flow or the final player record differ
          --skins ID,ID,…        wear these skins (ids of Skin.json: a rope, a pin, a decoration), added to the bag
          --quit-after SECONDS   quit after that many seconds of play
          --screenshot PATH      write a PNG of the last frame just before quitting
          --service-url URL      use a running reward service (its settings in DIR/service.json)
          --offline              play without the reward service
          --headless             run without a window (for tools and smoke tests)
          --width W --height H   window size in pixels (default 540 x 960)
          --uncapped             draw as fast as possible (no vertical sync)
          --msaa                 smooth edges with 4x multisampling (for a graphics card; slow in software)
          --whole-frames         draw every frame whole (otherwise what lies under a full-window page, or the
                                 scene under the UI, is kept while it draws the same, and only what lies on top
                                 is drawn anew)
          --version              the game's version and build
          --check-layout [SCREEN,…]  open every screen (or those named) headless at 540x960, 600x800 and 1080x2400
                                 in both languages and print what overlaps, overflows or is left untranslated
          --contact-sheet PATH   write one PNG of every screen at the three window shapes in both languages
          --list-screens         print the screens --open knows, one a line
          --help                 this text
        """;

    /// <summary>
    /// When null, the app picks the folder: a fresh one for a replay, the default user folder
    /// otherwise.
    /// </summary>
    public string? DataDir { get; set; }
    public int? Level { get; set; }
    public string? Scene { get; set; }
    public string? Open { get; set; }
    public string? Walk { get; set; }
    public string? Record { get; set; }
    public string? Replay { get; set; }
    public int[]? Skins { get; set; }
    /// <summary>
    /// Seconds, or null to run without a time limit. The app tests it at the end of its frame loop,
    /// so 0 still runs one frame.
    /// </summary>
    public float? QuitAfter { get; set; }
    public string? Screenshot { get; set; }
    public string? ServiceUrl { get; set; }
    /// <summary>
    /// Like a service URL, this keeps the app from starting its embedded reward service.
    /// </summary>
    public bool Offline { get; set; }
    public bool Headless { get; set; }
    public bool Uncapped { get; set; }
    public bool Msaa { get; set; }
    public bool WholeFrames { get; set; }
    /// <summary>
    /// Width and height also size the headless backend; the contact sheet ignores them and goes
    /// through its own shapes.
    /// </summary>
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Help { get; set; }
    public bool Version { get; set; }
    public bool ListScreens { get; set; }
    /// <summary>Screens for <c>--check-layout</c> (empty: all), or null when not asked.</summary>
    public string[]? CheckLayout { get; set; }
    /// <summary>
    /// The app tests this before the layout check, so when both are given only the sheet is
    /// written.
    /// </summary>
    public string? ContactSheet { get; set; }

    /// <summary>Parses the arguments; returns null and an error text when they are wrong.</summary>
    public static DesktopOptions? Parse(string[] args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the argument after the current option and moves the shared index onto it, so
            // the loop does not read the value as an option of its own. The option's name was
            // stored beforehand, so messages still name the option and not its value.
            string Next()
            {
                // Reached when an option that needs a value comes last, as in a command line
                // ending in "--level".
                if (i + 1 >= args.Length) throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            try
            {
                switch (a)
                {
                    case "--help" or "-h": o.Help = true; break;
                    case "--version": o.Version = true; break;
                    case "--list-screens": o.ListScreens = true; break;
                    case "--data-dir": o.DataDir = Next(); break;
                    case "--level": o.Level = PositiveInt(a, Next()); break;
                    case "--scene": o.Scene = Next(); break;
                    case "--open":
                        o.Open = Next();
                        // Refused here, before a window or data folder exists, with the known
                        // names listed in the message.
                        if (!ScreenOpener.Knows(o.Open))
                            throw new FormatException($"--open knows no screen '{o.Open}' ({string.Join(", ", ScreenOpener.Names)})");
                        break;
                    case "--walk": o.Walk = Next(); break;
                    case "--record": o.Record = Next(); break;
                    case "--replay": o.Replay = Next(); break;
                    // Spaces around an id are trimmed, so "3, 7" as one argument gives 3 and 7. An
                    // empty entry, as in "3,,7", is not a number and is refused.
                    case "--skins": o.Skins = Next().Split(',').Select(t => PositiveInt(a, t.Trim())).ToArray(); break;
                    case "--quit-after":
                        // The invariant culture makes "2.5" mean two and a half whatever the
                        // system's decimal separator. Text that is no number throws the same
                        // exception type as the checks here, so it ends up in the same catch.
                        o.QuitAfter = float.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        if (o.QuitAfter < 0) throw new FormatException("--quit-after must not be negative");
                        break;
                    case "--screenshot": o.Screenshot = Next(); break;
                    case "--service-url": o.ServiceUrl = Next(); break;
                    case "--offline": o.Offline = true; break;
                    case "--headless": o.Headless = true; break;
                    case "--uncapped": o.Uncapped = true; break;
                    case "--msaa": o.Msaa = true; break;
                    case "--whole-frames": o.WholeFrames = true; break;
                    case "--width": o.Width = PositiveInt(a, Next()); break;
                    case "--height": o.Height = PositiveInt(a, Next()); break;
                    case "--check-layout":
                        // The value is optional: the next argument is taken only if there is one
                        // and it does not start with "--". "--check-layout home,pause" gives two
                        // screens, while "--check-layout --headless" gives an empty array and
                        // leaves "--headless" for the next turn of the loop.
                        o.CheckLayout = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? Next().Split(',') : Array.Empty<string>();
                        // An empty array has no unknown screen, so it passes, and the app later
                        // replaces it with the full list.
                        if (o.CheckLayout.FirstOrDefault(s => !ScreenOpener.Knows(s)) is { } unknown)
                            throw new FormatException($"--check-layout knows no screen '{unknown}'");
                        break;
                    case "--contact-sheet": o.ContactSheet = Next(); break;
                    default: throw new FormatException($"unknown option {a}");
                }
            }
            catch (FormatException e)
            {
                // Local checks and number parsing report through this exception type, so a bad
                // argument becomes an error text and does not escape to the caller.
                error = e.Message;
                return null;
            }
        }
        // The combinations are tested only after the loop because options may come in any order.
        // The tests run from top to bottom, so a command line that breaks several rules reports
        // the first.
        if (o.Open != null && o.Scene != null)
        {
            error = "--open and --scene exclude each other";
            return null;
        }
        // Only this screen demands an explicit folder; without one, the app would use the player's
        // default folder and the real records would be overwritten.
        if (o.Open == "challenge-rows" && o.DataDir == null)
        {
            error = "--open challenge-rows rewrites the player's challenge records: give it a spare --data-dir";
            return null;
        }
        // The app runs one action after each frame and prefers the walk to the screen opener, so
        // the two could not both act. A service URL is allowed, since the walk then still has a
        // service.
        if (o.Walk != null && (o.Open != null || o.Scene != null || o.Offline))
        {
            error = "--walk plays the game with the reward service: not with --open, --scene or --offline";
            return null;
        }
        // Nullable options are compared with null, so this catches any given value, even
        // "--quit-after 0". A replay needs no time limit because the frame loop also stops once
        // the replay has finished.
        if (o.Replay != null && (o.Record != null || o.Walk != null || o.Open != null || o.Scene != null || o.Level != null
            || o.Skins != null || o.ServiceUrl != null || o.Offline || o.QuitAfter != null))
        {
            error = "--replay takes the level, skins, reward service and taps from its recording: only --headless, --data-dir, --screenshot and the window options go with it";
            return null;
        }
        // A walk is not excluded: the recorder wraps the backend that the walk taps through.
        if (o.Record != null && (o.Open != null || o.Scene != null))
        {
            error = "--record records play: not with --open or --scene";
            return null;
        }
        if (o.ServiceUrl != null && o.Offline)
        {
            error = "--service-url and --offline exclude each other";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Reads digits with an optional sign and outer spaces in the invariant culture. "12" gives 12,
    /// while "0", "-3", "1.5" and numbers above 2147483647 are refused with a message that names
    /// the option.
    /// </summary>
    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0
            ? v
            : throw new FormatException($"{option} needs a positive whole number, not '{text}'");
}
