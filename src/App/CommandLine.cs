/*
 * Turns the argument list into a settings object in one pass from left to right. Parse matches
 * each option exactly, case included, and the options with a value read it through TryText or
 * TryInt, which move the loop index past it. The first wrong argument ends the parse, so a caller
 * gets either the object or an error text, never both. When an option is repeated, the last value
 * counts.
 */
using System.Globalization;

namespace Zeph.App;

/// <summary>The program's command line.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null when the option is absent; a given value is at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Scene { get; private set; }
    public string? Screenshot { get; private set; }
    /// <summary>
    /// Stays 0 when no seed is given, so it reads the same as "--seed 0".
    /// </summary>
    public int Seed { get; private set; }
    public string? DataFolder { get; private set; }
    public bool Development { get; private set; }
    public float? Dpi { get; private set; }
    public bool ShowHelp { get; private set; }

    public const string Usage =
        "usage: ZephArcade [--headless] [--frames N] [--scene NAME] [--screenshot FILE] [--seed N] [--data DIR] [--dev] [--dpi N]";

    /// <summary>Parses the arguments; gives null and an error text when they are wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var line = new CommandLine();
        error = null;
        // "./play -- --frames 60" hands the separator on; a leading one only marks where the options start.
        int first = args.Count > 0 && args[0] == "--" ? 1 : 0;
        // With "-- --frames 60" the loop starts at 1, TryInt moves i to 2 for the value, and the
        // loop ends at 3. A "--" anywhere but in front is an unknown option.
        for (int i = first; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless": line.Headless = true; break;
                case "--dev": line.Development = true; break;
                // Only sets the flag; parsing goes on, so a wrong argument after it still gives an
                // error.
                case "--help" or "-h": line.ShowHelp = true; break;
                case "--frames":
                    if (!TryInt(args, ref i, out int frames) || frames < 1) { error = "--frames needs a positive number"; return null; }
                    line.Frames = frames;
                    break;
                case "--seed":
                    if (!TryInt(args, ref i, out int seed)) { error = "--seed needs a whole number"; return null; }
                    line.Seed = seed;
                    break;
                case "--dpi":
                    // Written as a negated range so that NaN fails too, since no comparison with
                    // it is true. The finite test turns down infinity, which float parsing can
                    // return.
                    if (!TryText(args, ref i, out string? dpiText)
                        || !float.TryParse(dpiText, NumberStyles.Float, CultureInfo.InvariantCulture, out float dpi)
                        || !(dpi > 0 && float.IsFinite(dpi)))
                    { error = "--dpi needs a positive number"; return null; }
                    line.Dpi = dpi;
                    break;
                case "--scene":
                    if (!TryText(args, ref i, out string? scene)) { error = "--scene needs a scene name"; return null; }
                    line.Scene = scene;
                    break;
                case "--screenshot":
                    if (!TryText(args, ref i, out string? shot)) { error = "--screenshot needs a file name"; return null; }
                    line.Screenshot = shot;
                    break;
                case "--data":
                    if (!TryText(args, ref i, out string? data)) { error = "--data needs a folder"; return null; }
                    line.DataFolder = data;
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }
        return line;
    }

    private static bool TryText(IReadOnlyList<string> args, ref int i, out string? value)
    {
        // Takes the next argument whatever it looks like, so "--scene --dev" asks for a scene
        // named "--dev". At the end of the list the value is null and i stays put.
        value = i + 1 < args.Count ? args[++i] : null;
        return !string.IsNullOrEmpty(value);
    }

    private static bool TryInt(IReadOnlyList<string> args, ref int i, out int value)
    {
        // Needed because TryParse is skipped when there is no text, and the out value must be set
        // anyway. Signs are accepted, so "-5" is a valid seed; "1.5" and numbers beyond 32 bits
        // fail.
        value = 0;
        return TryText(args, ref i, out string? text)
            && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }
}
