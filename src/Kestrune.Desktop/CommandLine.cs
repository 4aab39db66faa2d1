/*
 * Turns the program's arguments into a LaunchOptions, a plain set of fields where null or false
 * means the option was not given. Parse walks the arguments from left to right, splits off an
 * inline value, and lets a switch on the name store the result, checked where needed by small
 * helpers. The first bad argument ends the walk: the message goes out through error and the
 * returned options are a fresh, empty object. A caller therefore has to look at error before using
 * the options.
 */
using System.Globalization;

namespace Kestrune.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public string? dataDir;
    /// <summary>
    /// Nullable, so a seed of 0 can be told apart from no seed.
    /// </summary>
    public int? seed;
    /// <summary>Quit after this many ticks (null: run until the window closes).</summary>
    public int? frames;
    /// <summary>Save the last frame drawn as a PNG here.</summary>
    public string? screenshot;
    /// <summary>Also save every Nth frame next to <see cref="screenshot"/> (shot-000120.png).</summary>
    public int? screenshotEvery;
    public bool autoplay;
    /// <summary>
    /// Kept as typed: "pt-BR" and "pt_BR" both pass the check and are stored unchanged.
    /// </summary>
    public string? language;
    public bool testScene;
    /// <summary>Start at this level (sets the saved level).</summary>
    public int? level;
    /// <summary>A folder whose MapN.json files add to or replace the shipped maps.</summary>
    public string? maps;
    /// <summary>Open the assembly showcase (V, B, N hop the parts) instead of the game.</summary>
    public bool showcase;
    /// <summary>Write the play report (a JSON line per finished level) to this file.</summary>
    public string? report;
    public bool help;
    public bool version;
    /// <summary>The calendar's pinned start (<c>--clock</c>), or null for the machine's clock.</summary>
    public DateTimeOffset? clock;
    /// <summary>Record every tick's input to this file.</summary>
    public string? record;
    /// <summary>Play this recording back instead of the person and the bot.</summary>
    public string? replay;
}

/// <summary>Parses <c>--name value</c> and <c>--name=value</c> options; anything unknown is an error.</summary>
public static class CommandLine
{
    /// <summary>
    /// Parse does not read this text, so an option added to the switch needs its own line here. The
    /// string is not interpolated: the $ in the paths is literal.
    /// </summary>
    public const string Usage =
        """
        Usage: Kestrune.Desktop [options]

          --data-dir DIR      where saves and the log live (default: $XDG_DATA_HOME/kestrune or ~/.local/share/kestrune)
          --seed N            seed the game's random source (an integer; without it one is drawn and logged)
          --frames N          quit after N ticks (1/60 s each)
          --screenshot FILE   save the last frame as a PNG file
          --screenshot-every N  with --screenshot, also save every Nth frame (FILE-000120.png)
          --autoplay          let the built-in bot play
          --lang XX           language code, e.g. en, de, pt-BR
          --level N           start at level N (sets the saved level)
          --maps DIR          MapN.json files in DIR add to or replace the shipped maps
                              (DATA_DIR/maps is read too; DIR wins)
          --record FILE       record every tick's input to FILE (a replay)
          --replay FILE       play a recording back: same seed, clock, level and input, no person, no bot
          --clock ISO-8601    pin the calendar (e.g. 2026-03-01T09:30:00Z): it starts there and moves with the ticks
          --report FILE       write a JSON line per finished level to FILE (the play report)
          --test-scene        show the renderer test scene
          --showcase          show the assembly showcase (keys V, B, N)
          --version           print the game version
          --help              show this text

        Without a display, run it under a virtual X server:
          xvfb-run -a dotnet run --project src/Kestrune.Desktop
        """;

    /// <summary>The options, or an error message for the first bad argument.</summary>
    public static LaunchOptions Parse(string[] args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Only the first = splits, so --report=a=b.txt gives the value a=b.txt. With eq > 2
            // there must be a name after the dashes: "--=x" stays whole and ends up as an unknown
            // option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Gets the current option's value: the inline part if there is one, even an empty one,
            // else the next argument, which it consumes by moving the loop's i. A case must call
            // it only once, since a second call could swallow another argument. A next argument
            // starting with -- counts as an option and gives null, so "--seed --autoplay" fails on
            // --seed while "--seed -5" works.
            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (name)
            {
                case "--help" or "-h":
                    // Does not end the walk: "--help --bogus" still returns an error, and options
                    // with help false.
                    o.help = true;
                    break;
                case "--autoplay":
                    o.autoplay = true;
                    break;
                case "--test-scene":
                    o.testScene = true;
                    break;
                case "--showcase":
                    o.showcase = true;
                    break;
                case "--version":
                    o.version = true;
                    break;
                case "--data-dir":
                    o.dataDir = Value();
                    if (string.IsNullOrWhiteSpace(o.dataDir)) return Fail(out error, "--data-dir needs a folder");
                    break;
                case "--screenshot":
                    o.screenshot = Value();
                    if (string.IsNullOrWhiteSpace(o.screenshot)) return Fail(out error, "--screenshot needs a file name");
                    break;
                case "--maps":
                    o.maps = Value();
                    if (string.IsNullOrWhiteSpace(o.maps)) return Fail(out error, "--maps needs a folder");
                    // This folder must already exist; the other path options only have to be
                    // non-blank.
                    if (!Directory.Exists(o.maps)) return Fail(out error, $"--maps: no folder '{o.maps}'");
                    break;
                case "--level":
                {
                    var v = Value();
                    if (!TryPositive(v, out int n))
                        return Fail(out error, $"--level needs a positive integer, got '{v}'");
                    o.level = n;
                    break;
                }
                case "--report":
                    o.report = Value();
                    if (string.IsNullOrWhiteSpace(o.report)) return Fail(out error, "--report needs a file name");
                    break;
                case "--seed":
                {
                    var v = Value();
                    // A leading sign is allowed, blanks and separators are not. Null and numbers
                    // outside the range of int fail too.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail(out error, $"--seed needs an integer, got '{v}'");
                    o.seed = seed;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!TryPositive(v, out int n))
                        return Fail(out error, $"--frames needs a positive integer, got '{v}'");
                    o.frames = n;
                    break;
                }
                case "--screenshot-every":
                {
                    var v = Value();
                    if (!TryPositive(v, out int n))
                        return Fail(out error, $"--screenshot-every needs a positive integer, got '{v}'");
                    o.screenshotEvery = n;
                    break;
                }
                case "--record":
                    o.record = Value();
                    if (string.IsNullOrWhiteSpace(o.record)) return Fail(out error, "--record needs a file name");
                    break;
                case "--replay":
                    o.replay = Value();
                    if (string.IsNullOrWhiteSpace(o.replay)) return Fail(out error, "--replay needs a file name");
                    break;
                case "--clock":
                {
                    var v = Value();
                    if (!Kestrune.Engine.Clock.TryParse(v, out var at))
                        return Fail(out error, $"--clock needs an ISO-8601 date and time like 2026-03-01T09:30:00Z, got '{v}'");
                    o.clock = at;
                    break;
                }
                case "--lang":
                {
                    var v = Value();
                    if (v == null || !IsLanguageCode(v)) return Fail(out error, $"--lang needs a language code like en or pt-BR, got '{v}'");
                    o.language = v;
                    break;
                }
                default:
                    // Quotes arg, not name, so the message shows the inline value as well. A bare
                    // word that no option took as its value also lands here.
                    return Fail(out error, $"Unknown option '{arg}'");
            }
            // The or patterns all belong to name, so the test is: an inline value, and a name from
            // this list. It catches "--autoplay=false", which would otherwise switch the bot on. A
            // new option without a value belongs in the list, because its case does not call Value
            // and the inline text would go unnoticed.
            if (inline != null && name is "--help" or "-h" or "--autoplay" or "--test-scene" or "--showcase" or "--version")
                return Fail(out error, $"{name} takes no value");
        }
        // Checked after the loop, so the order of the options does not matter.
        if (o.replay != null && (o.record != null || o.autoplay))
            return Fail(out error, "--replay plays a recording: it cannot be combined with --record or --autoplay");
        return o;
    }

    /// <summary>
    /// NumberStyles.None takes digits only: "+5", " 5", null and numbers too large for int fail to
    /// parse, and 0 is refused by n &gt; 0.
    /// </summary>
    private static bool TryPositive(string? v, out int n) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;

    private static LaunchOptions Fail(out string error, string message)
    {
        error = message;
        return new LaunchOptions();
    }

    private static bool IsLanguageCode(string v)
    {
        // "en", "pt-BR", "zh-Hans": a 2-3 letter language, optional region or script.
        var parts = v.Split('-', '_');
        // An empty string splits into one empty part and fails here on its length; "en-US-x" fails
        // for having three parts.
        if (parts.Length > 2 || parts[0].Length is < 2 or > 3) return false;
        foreach (var p in parts)
        {
            // Catches the empty part after a trailing dash: "en-" splits into "en" and "". The
            // limit of four lets "Hans" through.
            if (p.Length == 0 || p.Length > 4) return false;
            foreach (char c in p)
            {
                if (!char.IsAsciiLetter(c)) return false;
            }
        }
        return true;
    }
}
