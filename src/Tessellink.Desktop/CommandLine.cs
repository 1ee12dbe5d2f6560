/*
 * Turns the argument list into a checked settings object, or throws on the first mistake it meets.
 * Parse works in two passes: the first uses the Flags table to sort the arguments into a
 * dictionary of option names and raw values, the second converts those through Text, Number,
 * Server and Stage. A new option therefore needs an entry in Flags to be accepted and a line in
 * the second pass to take effect. Settings for the game itself go into Launch; the others stay on
 * this object.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tessellink.Framework;

namespace Tessellink.Desktop;

/// <summary>The desktop executable's command line: what the game is started with and how the host runs.</summary>
internal sealed partial class CommandLine
{
    /// <summary>
    /// Nothing ties this text to Flags, so an option added or changed there has to be described
    /// here by hand.
    /// </summary>
    public const string Usage = """
        Usage: Tessellink.Desktop [options]

          --data-dir DIR            keep preferences, saves and the log in DIR
                                    (default: $XDG_DATA_HOME/Tessellink, else ~/.local/share/Tessellink)
          --server HOST:PORT        play against the game server at HOST:PORT ([::1]:PORT for IPv6)
          --lang CODE               start in the language CODE (ko, en, ...)
          --edition N               run the build of publisher edition N (default 0)
          --test-build              run as a test build
          --offline                 treat the network as unreachable
          --stage CHAPTER:STAGE     start straight in that stage
          --assets DIR              read the packaged assets from DIR instead of the folder beside the program
          --screenshot FILE         write a PNG of the window to FILE after --after-frames N frames, then exit
          --after-frames N          the number of frames to render before the screenshot
          --scene NAME              start in the scene NAME instead of the boot scene (WidgetSheet: every widget;
                                    AnimationSheet: the sprite animations and the eye-catch;
                                    WorldSheet: meshes in the world camera under the UI, particles)
          --font-dir DIR            draw text in the fonts of DIR first (also $TESSELLINK_FONT_DIR), then the system's
          --no-dialogs              never show a dialog or open a browser: alerts and addresses are only logged
          --help                    show this text

        Exit codes: 0 closed normally, 1 unexpected error, 2 bad arguments, 3 the game stopped on a
        fatal error (a failed start), 4 no window (no display or no OpenGL).

        """;

    public LaunchOptions Launch { get; private init; } = new();
    public string? DataDir { get; private init; }
    public string? AssetsDir { get; private init; }
    public string? ScreenshotPath { get; private init; }
    public string? FontDir { get; private init; }
    /// <summary>
    /// At least 1 when ScreenshotPath is set and 0 otherwise, since Parse accepts the two options
    /// only together.
    /// </summary>
    public int AfterFrames { get; private init; }
    public bool NoDialogs { get; private init; }
    /// <summary>
    /// When true, the other properties hold only their defaults, so test this one before using
    /// them.
    /// </summary>
    public bool Help { get; private init; }

    /// <summary>Reads the arguments; a <see cref="CommandLineException"/> says what is wrong with them.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        // Names are case-sensitive. A switch is stored with a null value, so its presence is read
        // with ContainsKey.
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // The short forms are rewritten first, because the next check refuses whatever does
            // not start with two dashes.
            if (arg is "-h" or "-?") arg = "--help";
            // The length test refuses a bare "--".
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"unexpected argument '{arg}'");
            string name = arg;
            string? value = null;
            // Only the first '=' splits, so a value may contain more of them: "--data-dir=a=b"
            // gives the value "a=b".
            int eq = arg.IndexOf('=');
            if (eq > 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }
            if (!Flags.TryGetValue(name, out var valueName)) throw new CommandLineException($"unknown option '{name}'");
            if (valueName == null)
            {
                // Even "--offline=" is refused, as its value is then empty and not null.
                if (value != null) throw new CommandLineException($"{name} takes no value");
            }
            else if (value == null)
            {
                // A following argument that starts with "--" is taken for the next option, not for
                // a value; the "=" form can still pass such a value.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{name} needs a value ({valueName})");
                // Moves past the value so that the loop does not read it as an option.
                value = args[++i];
            }
            // The aliases count as the same option, so "-h --help" is refused as a repeat.
            if (!values.TryAdd(name, value)) throw new CommandLineException($"{name} is given twice");
        }

        // Tested after the loop: an unknown option beside --help still throws, but values are not
        // checked, so "--help --edition x" shows the help.
        if (values.ContainsKey("--help")) return new CommandLine { Help = true };

        string? screenshot = Text(values, "--screenshot");
        int? afterFrames = Number(values, "--after-frames", min: 1);
        if (screenshot != null && afterFrames == null) throw new CommandLineException("--screenshot needs --after-frames N");
        if (afterFrames != null && screenshot == null) throw new CommandLineException("--after-frames goes with --screenshot FILE");

        string? assets = Text(values, "--assets");
        if (assets != null && !Directory.Exists(assets)) throw new CommandLineException($"--assets: no folder '{assets}'");

        string? lang = Text(values, "--lang");
        if (lang != null && !LanguageCode().IsMatch(lang)) throw new CommandLineException($"--lang: '{lang}' is not a language code (such as ko or en)");

        string? fontDir = Text(values, "--font-dir");
        if (fontDir != null && !Directory.Exists(fontDir)) throw new CommandLineException($"--font-dir: no folder '{fontDir}'");

        var (host, port) = Server(Text(values, "--server"));
        return new CommandLine
        {
            DataDir = Text(values, "--data-dir"),
            AssetsDir = assets,
            FontDir = fontDir,
            ScreenshotPath = screenshot,
            AfterFrames = afterFrames ?? 0,
            NoDialogs = values.ContainsKey("--no-dialogs"),
            Launch = new LaunchOptions
            {
                Edition = Number(values, "--edition", min: 0),
                TestBuild = values.ContainsKey("--test-build"),
                ServerHost = host,
                ServerPort = port,
                Language = lang,
                Offline = values.ContainsKey("--offline"),
                Stage = Stage(Text(values, "--stage")),
                Scene = Text(values, "--scene"),
            },
        };
    }

    /// <summary>Each option and the name of its value (null: a switch).</summary>
    private static readonly Dictionary<string, string?> Flags = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = "DIR",
        ["--server"] = "HOST:PORT",
        ["--lang"] = "CODE",
        ["--edition"] = "N",
        ["--test-build"] = null,
        ["--offline"] = null,
        ["--stage"] = "CHAPTER:STAGE",
        ["--assets"] = "DIR",
        ["--screenshot"] = "FILE",
        ["--after-frames"] = "N",
        ["--scene"] = "NAME",
        ["--font-dir"] = "DIR",
        ["--no-dialogs"] = null,
        ["--help"] = null,
    };

    /// <summary>
    /// Null means only that the option was not given; a blank value, as in "--lang=", throws.
    /// Callers can therefore read null as "use the default".
    /// </summary>
    private static string? Text(Dictionary<string, string?> values, string name)
    {
        if (!values.TryGetValue(name, out var v)) return null;
        if (string.IsNullOrWhiteSpace(v)) throw new CommandLineException($"{name} needs a value ({Flags[name]})");
        return v;
    }

    /// <summary>
    /// An absent option stays null, which keeps it distinct from an explicit 0.
    /// </summary>
    private static int? Number(Dictionary<string, string?> values, string name, int min) =>
        Text(values, name) is { } text ? ParseNumber(text, name, min) : null;

    private static int ParseNumber(string text, string what, int min)
    {
        // NumberStyles.None allows digits alone, so "-5", "+5", " 5" and "1,000" fail. A number
        // too large for an int, such as 3000000000, fails in the same way.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new CommandLineException($"{what}: '{text}' is not a whole number of at least {min}");
        return n;
    }

    private static (string? Host, int? Port) Server(string? text)
    {
        if (text == null) return (null, null);
        // The last colon is the separator, because an IPv6 host has colons of its own:
        // "[::1]:7000" splits into "[::1]" and "7000".
        int colon = text.LastIndexOf(':');
        // Covers a missing colon (-1), an empty host (0) and an empty port.
        if (colon <= 0 || colon == text.Length - 1) throw new CommandLineException($"--server: '{text}' is not HOST:PORT");
        string host = text[..colon];
        // Brackets are stripped from the stored host. Without them, "::1:7000" leaves the host
        // "::1", whose colons make the split ambiguous, so it is refused.
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        else if (host.Contains(':')) throw new CommandLineException($"--server: write an IPv6 address in brackets, as in [{host}]:PORT");
        // Catches "[]:7000", whose host is empty only once the brackets are gone.
        if (host.Length == 0 || host.Any(char.IsWhiteSpace)) throw new CommandLineException($"--server: '{text}' has no usable host");
        int port = ParseNumber(text[(colon + 1)..], "--server port", min: 1);
        if (port > 65535) throw new CommandLineException($"--server: port {port} is above 65535");
        return (host, port);
    }

    /// <summary>
    /// "2:15" gives (2, 15), while "2" and "1:2:3" are refused. Only the form is checked here, not
    /// whether such a stage exists.
    /// </summary>
    private static (int Chapter, int Stage)? Stage(string? text)
    {
        if (text == null) return null;
        var parts = text.Split(':');
        if (parts.Length != 2) throw new CommandLineException($"--stage: '{text}' is not CHAPTER:STAGE");
        return (ParseNumber(parts[0], "--stage chapter", min: 0), ParseNumber(parts[1], "--stage stage", min: 0));
    }

    /// <summary>
    /// Checks the shape alone, not whether the language is known: two or three letters, then any
    /// number of parts of 1 to 8 letters or digits after '-' or '_'. "en", "pt_BR" and "zh-Hant"
    /// match; "e" and "en-" do not.
    /// </summary>
    [GeneratedRegex("^[A-Za-z]{2,3}([-_][A-Za-z0-9]{1,8})*$")]
    private static partial Regex LanguageCode();
}

/// <summary>
/// A type of its own lets a caller tell bad arguments from other failures.
/// </summary>
internal sealed class CommandLineException(string message) : Exception(message);
