/*
 * Turns the launcher's arguments into a LaunchOptions, or throws a CommandLineException whose
 * message is meant for the player. Parse walks the arguments once, replacing its options with a
 * changed copy for each flag, while small helpers fetch and check the values. Rules that involve
 * several flags are tested after the loop, so the order in which flags were typed doesn't matter
 * to them.
 */
using System.Globalization;

namespace Thessarine.Desktop.Hosting;

/// <summary>A command line that cannot be run: the message says what to change.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Parses the launcher's flags. Accepts "--flag value" and "--flag=value".</summary>
public static class CommandLine
{
    /// <summary>
    /// Kept in step with Parse by hand. Parse also accepts -h and --game, which are not listed
    /// here.
    /// </summary>
    public const string Usage =
        """
        Usage: Thessarine [options]

          --headless         run the game loop without a window (manual clock, no native libraries)
          --demo             show the engine's demo island instead of the game
          --frames N         run N frames, then quit (N >= 1)
          --screenshot FILE  save frame N of --frames (default 60) as a PNG, then quit (needs a window)
          --data-dir DIR     keep saves, analytics and notifications in DIR
                             (default $XDG_DATA_HOME/thessarine, else ~/.local/share/thessarine)
          --fps N            target frame rate (0 = as fast as possible)
          --seed N           seed of the game's random generator (integer)
          --screen NAME      once the game has loaded, show one screen:
                             title, start, game, settings, finish, crystal, cheats
                             or collection
          --level LEVEL      start on a level, past the tutorial: an index into content/Data.json's
                             LevelInfoList or a level world's name (Level_2, TestIsland); without
                             --data-dir the run keeps its progress in a fresh temporary folder
          --autoplay         the bot plays the game through the stick and the screen's buttons
                             (headless without --frames it stops after the first finish screen)
          --cheats           a developer's run: a DEV button opens the developer panel (UI and
                             sun rays on or off, resources, damage), and F5 saves the progress
          --record FILE      keep the recording of this session in FILE (headless runs too)
          --no-record        keep no recording (the window otherwise keeps the last 10 sessions'
                             in the data folder's replays/)
          --replay FILE      play a recording back and say whether it ends with the same progress
                             and analytics; with --headless to check it, without to watch it, into
                             --data-dir or else a fresh temporary folder
          --shadows KIND     the sun's shadows: planar (the default: each caster flattened onto the
                             ground), map (a shadow map, which also shades objects; for a real GPU)
                             or blobs (a soft disc under each caster, the cheapest)
          --help             show this text
        """;

    /// <summary>The screens --screen can show.</summary>
    public static readonly IReadOnlyList<string> ScreenNames = ["title", "start", "game", "settings", "finish", "crystal", "cheats", "collection"];

    /// <summary>
    /// Help is only a flag in the result, so a faulty argument beside --help still throws.
    /// </summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        // Flag names without their values, as typed. It catches repeats and, after the loop, tells
        // which flags were really given, which the options alone can't show.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only: "--fps=30" becomes "--fps" and "30", and
            // "--data-dir=a=b" keeps "a=b". An empty value, as in "--fps=", is "" and not null, so
            // it counts as given and is left for the value's own check to refuse.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            if (!seen.Add(arg) && IsKnown(arg)) throw new CommandLineException($"{arg} is given twice; give it once.");

            switch (arg)
            {
                case "--help": case "-h": NoValue(arg, inline); o = o with { Help = true }; break;
                case "--headless": NoValue(arg, inline); o = o with { Headless = true }; break;
                // The game is the default; --game stays accepted so older scripts keep working.
                case "--game": NoValue(arg, inline); o = o with { Game = true }; break;
                // Game follows whichever flag came last, so "--demo --autoplay" would end with
                // Game true; the check after the loop refuses such pairs.
                case "--demo": NoValue(arg, inline); o = o with { Game = false }; break;
                case "--autoplay": NoValue(arg, inline); o = o with { Autoplay = true, Game = true }; break;
                case "--cheats": NoValue(arg, inline); o = o with { Cheats = true, Game = true }; break;
                // Value gets i by reference because it steps past an argument it uses up;
                // otherwise the loop would read that value as an option.
                case "--frames": o = o with { Frames = Int(arg, Value(args, ref i, arg, inline), min: 1) }; break;
                case "--fps": o = o with { Fps = Int(arg, Value(args, ref i, arg, inline), min: 0) }; break;
                // The lowest int as minimum lets negative seeds through.
                case "--seed": o = o with { Seed = Int(arg, Value(args, ref i, arg, inline), min: int.MinValue) }; break;
                case "--screenshot": o = o with { ScreenshotPath = Path(arg, Value(args, ref i, arg, inline)) }; break;
                case "--data-dir": o = o with { DataDir = Path(arg, Value(args, ref i, arg, inline)) }; break;
                case "--screen": o = o with { Screen = ScreenName(Value(args, ref i, arg, inline)), Game = true }; break;
                case "--shadows": o = o with { Shadows = ShadowKind(Value(args, ref i, arg, inline)) }; break;
                // Text starting with a digit or '-' goes to Int, so "2b" and "-1" are refused
                // rather than taken as world names. Anything else, the empty text included, goes
                // through Path.
                case "--level": o = LevelValue(o, Value(args, ref i, arg, inline)); break;
                case "--record": o = o with { RecordPath = Path(arg, Value(args, ref i, arg, inline)) }; break;
                case "--no-record": NoValue(arg, inline); o = o with { NoRecord = true }; break;
                case "--replay": o = o with { ReplayPath = Path(arg, Value(args, ref i, arg, inline)) }; break;
                default:
                    throw new CommandLineException(arg.StartsWith('-')
                        ? $"Unknown option '{arg}'."
                        : $"Unexpected argument '{arg}': options start with --.");
            }
        }
        if (o.Headless && o.ScreenshotPath != null)
            throw new CommandLineException("--screenshot needs a window: leave out --headless.");
        // Asks seen for --demo and --game, since o.Game holds only the last word on the matter.
        if (seen.Contains("--demo") && (seen.Contains("--game") || o.Cheats || o.Level != null || o.LevelName != null || o.Screen != null || o.Autoplay))
            throw new CommandLineException("--demo shows the demo island, which has no screens, levels or autopilot; leave out --demo or the game's options.");
        if (o.RecordPath != null && o.NoRecord)
            throw new CommandLineException("--record and --no-record contradict each other; give one.");
        // Names the first flag typed that isn't a companion: "--replay a --seed 3" complains of
        // --seed. Even --help is refused here.
        if (o.ReplayPath != null && seen.Except(ReplayCompanions).FirstOrDefault() is { } other)
            throw new CommandLineException($"--replay sets the game up as the recording says; it takes only --headless and --data-dir, not {other}.");
        return o;
    }

    /// <summary>
    /// Has to contain --replay itself, or each replay would be refused on its own account.
    /// </summary>
    private static readonly string[] ReplayCompanions = ["--replay", "--headless", "--data-dir", "--no-record"];

    // A number is a place in the level list; anything else names a level's world.
    private static LaunchOptions LevelValue(LaunchOptions o, string text) =>
        text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '-')
            ? o with { Level = Int("--level", text, min: 0) }
            : o with { LevelName = Path("--level", text) };

    /// <summary>The names --shadows takes.</summary>
    public static readonly IReadOnlyList<string> ShadowNames = ["planar", "map", "blobs"];

    /// <summary>
    /// Matches case exactly. A new kind needs its arm here and its name in ShadowNames, which the
    /// message lists.
    /// </summary>
    private static Rendering.ShadowQuality ShadowKind(string text) => text switch
    {
        "planar" => Rendering.ShadowQuality.Planar,
        "map" => Rendering.ShadowQuality.Map,
        "blobs" => Rendering.ShadowQuality.Blobs,
        _ => throw new CommandLineException($"--shadows does not know '{text}'; give one of {string.Join(", ", ShadowNames)}."),
    };

    private static string ScreenName(string text) =>
        ScreenNames.Contains(text, StringComparer.Ordinal) ? text
            : throw new CommandLineException($"--screen does not know '{text}'; give one of {string.Join(", ", ScreenNames)}.");

    /// <summary>
    /// A flag added to Parse's switch must be added here too, or giving it twice would pass and the
    /// later one would win.
    /// </summary>
    private static bool IsKnown(string arg) => arg is "--help" or "-h" or "--headless" or "--game" or "--demo" or "--frames" or "--fps" or "--seed" or "--screenshot" or "--data-dir" or "--screen" or "--level" or "--autoplay" or "--cheats" or "--shadows" or "--record" or "--no-record" or "--replay";

    /// <summary>
    /// Refuses "--headless=" as well, since the empty value is not null. In "--headless true" the
    /// second word reaches Parse as an unexpected argument instead.
    /// </summary>
    private static void NoValue(string flag, string? inline)
    {
        if (inline != null) throw new CommandLineException($"{flag} takes no value (got '{inline}').");
    }

    /// <summary>
    /// An inline value wins; otherwise the next argument is taken and i moved onto it. One starting
    /// with "--" is treated as the next flag, not as a value, while a single dash is allowed so
    /// that "--seed -5" works. A value that itself starts with "--" has to be given after '='.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string flag, string? inline)
    {
        if (inline != null) return inline;
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new CommandLineException($"{flag} needs a value.");
        return args[++i];
    }

    /// <summary>
    /// Allows digits with a leading sign and nothing more, whatever the system's culture: "60.5",
    /// "1,000" and " 5" all fail. A number too big for an int, such as 3000000000, gets the same
    /// whole-number message.
    /// </summary>
    private static int Int(string flag, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw new CommandLineException($"{flag} needs a whole number, got '{text}'.");
        if (v < min) throw new CommandLineException($"{flag} must be at least {min}, got {v}.");
        return v;
    }

    /// <summary>
    /// Rejects blank text only and returns the rest unchanged, without looking at the disk. Within
    /// this class the name Path means this method, not System.IO.Path.
    /// </summary>
    private static string Path(string flag, string text)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new CommandLineException($"{flag} needs a non-empty path.");
        return text;
    }
}
