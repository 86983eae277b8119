/*
 * Turns the command line into an immutable record of options, then picks what the process does and
 * which exit code it returns. Main passes the arguments to Parse, which walks them from left to
 * right and swaps its record for a changed copy at each option. A bad argument travels as a
 * FormatException from the helpers to one catch in Parse, which turns it into a null result and a
 * message. With a good record, Main tries help, then the icon, then hands over to the window's
 * host.
 */
using System.Globalization;
using Rupawira.Platform;

namespace Rupawira.Desktop;

/// What the command line asked for.
public sealed record CommandLine
{
    /// <summary>
    /// Parse reads on after this flag, so "--help --bogus" is still an error and shows no usage
    /// text.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>
    /// An absolute path once Parse has set it; null takes the user's own folders.
    /// </summary>
    public string? DataDir { get; init; }
    /// The window size asked for; null leaves it to the remembered state (540x960 the first time).
    public (int Width, int Height)? WindowSize { get; init; }
    /// True for --fullscreen, false for --windowed, null to keep the remembered state.
    public bool? Fullscreen { get; init; }
    /// <summary>
    /// Null gives the app no seeded random source.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// Finite and not negative when set. 0 still lets one frame run, because the frame loop tests
    /// the limit at the end of a frame.
    /// </summary>
    public double? QuitAfterSeconds { get; init; }
    /// "test" for the synthetic face camera, otherwise a picture file served as a camera.
    public string? Camera { get; init; }
    public string? AutomationFile { get; init; }
    /// <summary>
    /// Null also means that no frame times are gathered.
    /// </summary>
    public string? FrameStatsFile { get; init; }
    /// Writes the app's icon as a PNG to this file and exits (for the desktop menu entry).
    public string? WriteIconFile { get; init; }
    /// How the offline ad network answers; null takes the settings file's mode.
    public AdsMode? Ads { get; init; }
    /// The folder the gallery picker starts in.
    public string? Gallery { get; init; }
    /// Echoes every log line on the terminal, not only the warnings and errors.
    public bool Verbose { get; init; }
    /// Leaves right after the first drawn frame (start-up benchmark; not in the usage text).
    public bool ExitAfterFirstFrame { get; init; }

    /// <summary>
    /// Kept by hand apart from the switch in Parse, so a new option has to be added in both. The
    /// indentation of the closing quotes is cut from each line, so no line of text may start left
    /// of them.
    /// </summary>
    public const string Usage = """
        Rupawira — Tes Rupawira Prank

        Usage: rupawira [options]

          --help                 show this text and exit
          --data-dir DIR         keep preferences, data and cache under DIR
                                 (DIR/config/prefs.json, DIR/data, DIR/cache)
          --windowed WxH         open a window of that size, not full screen (default: as last left, first 540x960)
          --fullscreen           start in full screen (F11 toggles it)
          --seed N               pin the random range with seed N
          --quit-after SECONDS   leave cleanly after that much real time
          --camera test|FILE     add a test camera: a synthetic face, or frames from a picture file
          --ads fill|fail|slow|off
                                 house ads that load, fail, load slowly, or none at all
          --gallery DIR          start the gallery picker in DIR (default: your Pictures folder)
          --automation FILE      read automation commands, one per line, from FILE as it grows
                                 (tap NAME, type TEXT, key KEYNAME, wait SECONDS,
                                  shot PNG-PATH, dump JSON-PATH, quit)
          --frame-stats FILE     write frame times per scene as JSON to FILE when the app leaves
          --write-icon PNG       write the app's icon to PNG and exit (used by scripts/publish --desktop-entry)
          --verbose              print every log line here, not only the warnings and errors
        """;

    /// Parses the arguments; on a bad one returns null and the reason.
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        // Options apply in order, so a later one overrides what an earlier one set: "--windowed
        // 800x600 --fullscreen" keeps the size but ends with Fullscreen true.
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            string Value()
            {
                // A following "--" option is not taken as the value, so "--seed --verbose" reports
                // that --seed needs one. A single dash passes, which lets "--seed -5" through.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new FormatException($"{flag} needs a value");
                // Moves the loop's own index, so the loop does not read the value again as an
                // option.
                return args[++i];
            }
            try
            {
                switch (flag)
                {
                    case "--help": case "-h": result = result with { Help = true }; break;
                    case "--data-dir": result = result with { DataDir = FolderPath(Value()) }; break;
                    case "--windowed":
                        result = result with { WindowSize = ParseSize(Value()), Fullscreen = false };
                        break;
                    case "--fullscreen": result = result with { Fullscreen = true }; break;
                    case "--seed":
                        var seedText = Value();
                        // Text beyond the range of an int, such as 3000000000, fails here too.
                        if (!int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                            throw new FormatException($"--seed needs a whole number, not '{seedText}'");
                        result = result with { Seed = seed };
                        break;
                    case "--quit-after":
                        var secondsText = Value();
                        // Written as !(seconds >= 0) because NaN fails every such comparison:
                        // seconds < 0 would let it pass. The invariant culture reads "1.5" the
                        // same under any system language.
                        if (!double.TryParse(secondsText, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds >= 0) || double.IsInfinity(seconds))
                            throw new FormatException($"--quit-after needs a number of seconds, not '{secondsText}'");
                        result = result with { QuitAfterSeconds = seconds };
                        break;
                    case "--camera": result = result with { Camera = Value() }; break;
                    case "--automation": result = result with { AutomationFile = Value() }; break;
                    case "--frame-stats": result = result with { FrameStatsFile = Value() }; break;
                    case "--write-icon": result = result with { WriteIconFile = Value() }; break;
                    case "--ads": result = result with { Ads = AdsModes.TryParse(Value(), out var ads) ? ads : throw new FormatException("--ads needs fill, fail, slow or off") }; break;
                    case "--gallery": result = result with { Gallery = Value() }; break;
                    case "--verbose": result = result with { Verbose = true }; break;
                    case "--exit-after-first-frame": result = result with { ExitAfterFirstFrame = true }; break;
                    // A bare word lands here as well, since no option-free arguments are accepted.
                    default: throw new FormatException($"unknown option '{flag}'");
                }
            }
            catch (FormatException e)
            {
                // Holds the reason alone; Main puts the program's name before it.
                error = e.Message;
                return null;
            }
        }
        return result;
    }

    private static string FolderPath(string text)
    {
        // Resolves a relative folder against the current directory. The folder need not exist yet:
        // the host creates it later.
        try { return Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            // Rethrown as the one type Parse catches; the path exceptions themselves would escape
            // it and end the app.
            throw new FormatException($"--data-dir needs a folder path, not '{text}' ({e.Message})");
        }
    }

    private static (int, int) ParseSize(string text)
    {
        // Lower-cased first, so "800X600" splits as "800x600" does.
        var parts = text.ToLowerInvariant().Split('x');
        // NumberStyles.None takes digits only, so "+800x600" and "800 x 600" are refused, as is
        // "800x600x2" with its three parts. Both limits are included: 100 and 16384 pass, 99 does
        // not.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 100 and <= 16384 && h is >= 100 and <= 16384)
            return (w, h);
        throw new FormatException($"--windowed needs a size like 540x960 (100 to 16384 each), not '{text}'");
    }
}

public static class Program
{
    public const int ExitOk = 0;
    /// <summary>
    /// Returned by Main itself; the codes for no window and for a second copy come from
    /// RaylibHost.Run, and the last one from the watchdog, which ends the process with it.
    /// </summary>
    public const int ExitBadArguments = 2;
    public const int ExitNoWindow = 3;
    public const int ExitAlreadyRunning = 4;
    /// The display stopped answering (or the app hung) while it should leave; it ended without the display.
    public const int ExitLeftWithoutDisplay = 5;

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Terminal.Error($"rupawira: {error}");
            Terminal.Error("Try 'rupawira --help'.");
            return ExitBadArguments;
        }
        if (options.Help)
        {
            Terminal.Out(CommandLine.Usage);
            return ExitOk;
        }
        // Comes before the host, so writing the icon takes no instance lock and opens no window.
        // The writer's result becomes the exit code.
        if (options.WriteIconFile is { } icon) return AppIcon.Write(icon);
        // May not return: after a leave in order the host ends the process itself, except on
        // Windows, so clean-up placed after this call would be skipped.
        return RaylibHost.Run(options);
    }
}
