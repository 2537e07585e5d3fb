/*
 * Turns the argument list into launch options by looking up each argument in a table whose rows
 * carry their own apply action. The constructor adds the built-in rows, and further ones have to
 * be added before parsing, since a name without a row is refused. Parsing stops at the first error
 * and reports it as text; value checks throw a FormatException that the parser turns into that
 * text. The usage text is built from the same table, in the order the rows were added.
 */
using System.Globalization;
using System.Text;

namespace Quellmarch.Desktop;

/// <summary>Reads the command line against a table of options; anything not in the table is an error.</summary>
public sealed class CommandLine
{
    private readonly List<CommandOption> options = [];

    public CommandLine()
    {
        Add(new("--help", null, "print this help and exit", static (o, _) => o.Help = true));
        Add(new("--scene", "NAME", "open that scene instead of the first one", static (o, v) => o.Scene = NotEmpty("--scene", v, "a scene name")));
        Add(new("--seed", "N", "seed of the game's random numbers", static (o, v) => o.Seed = ParseInt("--seed", v)));
        Add(new("--config-dir", "DIR", "keep settings and logs in DIR", static (o, v) => o.ConfigDirectory = NotEmpty("--config-dir", v, "a folder")));
        Add(new("--touch", null, "play as on a touch screen (on-screen joystick)", static (o, _) => o.Touch = true));
        Add(new("--screenshot", "PATH", "write the window to a PNG file (see --after)", static (o, v) => o.ScreenshotPath = NotEmpty("--screenshot", v, "a file path")));
        Add(new("--after", "SECONDS", "seconds before the screenshot (default 0)", static (o, v) => o.ScreenshotAfter = ParseSeconds("--after", v)));
        Add(new("--quit-after", "SECONDS", "close the game after that many seconds", static (o, v) => o.QuitAfter = ParseSeconds("--quit-after", v)));
    }

    public IReadOnlyList<CommandOption> Options => options;

    /// <summary>Adds an option; the game uses this for options of its own.</summary>
    public void Add(CommandOption option)
    {
        // Parse takes the first row with a matching name, so a second row of that name could never
        // be reached; it is refused here instead.
        if (options.Exists(o => o.Name == option.Name))
        {
            throw new ArgumentException("Option " + option.Name + " is defined twice.", nameof(option));
        }

        options.Add(option);
    }

    /// <summary>Adds a game option whose value lands in <see cref="LaunchOptions.Extra"/>.</summary>
    public void AddExtra(string name, string? valueName, string help) =>
        Add(new(name, valueName, help, (o, v) => o.Extra[name] = v));

    /// <summary>The options, or a message naming what was wrong.</summary>
    public LaunchOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        // This object is returned on failure too, holding whatever was applied before the error,
        // so a caller must check error before using it.
        var result = new LaunchOptions();
        var given = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // The whole argument must equal the name, case included: "--seed=5" and "--Seed" are
            // both unknown options.
            CommandOption? option = options.Find(o => o.Name == arg);
            if (option is null)
            {
                error = "unknown option: " + arg;
                return result;
            }

            // Which of two values was meant cannot be told, so neither is taken.
            if (!given.Add(option.Name))
            {
                error = option.Name + " is given twice";
                return result;
            }

            string value = "";
            if (option.ValueName is not null)
            {
                if (i + 1 >= args.Count)
                {
                    error = option.Name + " needs a value: " + option.ValueName;
                    return result;
                }

                // Advancing i here keeps the loop from reading the value as an option. The value
                // is taken whatever it looks like, so "--scene --touch" asks for a scene called
                // "--touch".
                value = args[++i];
            }

            try
            {
                // An apply action rejects a value by throwing FormatException; an exception of
                // another type passes through to the caller.
                option.Apply(result, value);
            }
            catch (FormatException e)
            {
                error = e.Message;
                return result;
            }
        }

        // Checked after the loop so that the two options may come in either order. An explicit
        // "--after 0" equals the default and passes without a screenshot.
        if (result.ScreenshotPath is null && result.ScreenshotAfter > 0)
        {
            error = "--after needs --screenshot";
        }

        return result;
    }

    public string Usage()
    {
        var text = new StringBuilder("Usage: quellmarch [options]\n\nOptions:\n");
        foreach (CommandOption o in options)
        {
            string left = o.ValueName is null ? o.Name : o.Name + " " + o.ValueName;
            // Padding the left column to 24 characters lines up the help texts: "--seed N" takes 8
            // and gets 16 spaces.
            text.Append("  ").Append(left.PadRight(24)).Append(o.Help).Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// Only a leading sign and digits are accepted, so "-7" passes while "1,000", "1.0" and " 5"
    /// fail, as does a number too large for an int.
    /// </summary>
    private static int ParseInt(string name, string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{name} needs a whole number from {int.MinValue} to {int.MaxValue}, not \"{value}\""));

    private static string NotEmpty(string name, string value, string what) =>
        value.Length > 0 ? value : throw new FormatException(name + " needs " + what + ", not an empty value");

    /// <summary>
    /// Float style admits a decimal point and an exponent, so "1e1" is ten seconds. NaN fails the s
    /// &gt;= 0 test, and infinity passes that one but fails IsFinite.
    /// </summary>
    private static double ParseSeconds(string name, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0 && double.IsFinite(s)
            ? s
            : throw new FormatException(name + " needs a number of seconds, not \"" + value + "\"");
}
