/*
 * Turns the command line into one settings object, or into a one-line error. Parse walks the
 * arguments once, left to right: it cuts off a value attached with an equals sign, lets the local
 * TakeValue find the value an option needs, checks it and stores it. The first bad argument ends
 * the walk with null, so a caller never gets a half-filled object. When an option is repeated, the
 * later value replaces the earlier one. The frame count that --screenshot implies is settled after
 * the loop.
 */
using System.Globalization;

namespace Eggbloom.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class Options
{
    /// <summary>
    /// Matched exactly and with case, so "Fill" is refused. The --ads error joins this list, but
    /// the usage text spells the modes out by hand, so a new mode has to be added there too.
    /// </summary>
    public static readonly string[] AdModes = ["fill", "fail", "slow", "off"];

    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public string? DataDir { get; private set; }
    /// <summary>
    /// Width and Height keep these values unless --size is given; the usage text repeats 1280x720
    /// and has to change with them.
    /// </summary>
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Fullscreen { get; private set; }

    /// <summary>True when --size was given (it then wins over the remembered window).</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>
    /// Null means the option was absent. Parse checks only that the name is not empty, not that
    /// such a scene exists.
    /// </summary>
    public string? Scene { get; private set; }
    public string? Screenshot { get; private set; }

    /// <summary>Frames to run before the screenshot (or before quitting); 0 runs until the window closes.</summary>
    public int Frames { get; private set; }

    public string? AdsMode { get; private set; }

    /// <summary>A file of timed pointer input that replaces the mouse (see <see cref="InputScript"/>).</summary>
    public string? Script { get; private set; }

    public const string Usage = """
        Usage: eggbloom [options]
          --help               show this text and quit
          --version            show the version and quit
          --data-dir DIR       keep the saved game in DIR
          --size WxH           window size in pixels (default 1280x720)
          --fullscreen         start in borderless fullscreen (F11 or Alt+Enter toggles)
          --scene NAME         start in this scene (default MainMenu)
          --screenshot FILE    after --frames frames, write a PNG of the window to FILE and quit
          --frames N           run N frames, then quit (with --screenshot: 60 by default)
          --ads MODE           simulated ads: fill, fail, slow or off
          --script FILE        play timed pointer input from FILE instead of the mouse, then quit;
                               lines "FRAME press|move X Y", "FRAME drag X Y FRAMES", "FRAME tap X Y",
                               "FRAME release", "FRAME shot PNG" (X Y: view pixels from the top-left,
                               or @Path of a UI element)

        Controls: the mouse, or a gamepad (left stick or d-pad moves the big pointer, the south
        button taps or holds, the east button goes back); in menus and panels also the keyboard
        (arrow keys move between the buttons, Enter presses one, Escape goes back).
        F11 or Alt+Enter: fullscreen.
        The window's size, place and fullscreen are remembered in the data folder (window.cfg).
        """;

    /// <summary>Parses the arguments; on a bad one returns null and a one-line error naming it.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string error)
    {
        var o = new Options();
        // Stays empty on success; each path that returns null sets it first.
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? value = null;
            // Only the first equals sign splits, so "--data-dir=/a=b" gives the value "/a=b". A
            // single-dash argument is left whole, which makes "-h=1" an unknown option.
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Prefers the attached value, else takes the next argument and moves i past it, so the
            // loop does not read the value as an option. A next argument that starts with "--" is
            // not taken: "--scene --help" reports a missing name, and such a value can only be
            // passed with an equals sign. An attached value may be empty ("--scene="), which is
            // why callers also test the length.
            bool TakeValue(out string v)
            {
                if (value is not null)
                {
                    v = value;
                    return true;
                }

                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    v = args[++i];
                    return true;
                }

                v = "";
                return false;
            }

            string v;
            switch (arg)
            {
                case "--help" or "-h":
                    // A switch refuses an attached value, so "--help=no" is an error instead of
                    // quietly turning help on.
                    if (value is not null)
                    {
                        error = $"{arg} takes no value";
                        return null;
                    }

                    o.Help = true;
                    break;
                case "--version":
                    if (value is not null)
                    {
                        error = $"{arg} takes no value";
                        return null;
                    }

                    o.Version = true;
                    break;
                case "--fullscreen":
                    if (value is not null)
                    {
                        error = $"{arg} takes no value";
                        return null;
                    }

                    o.Fullscreen = true;
                    break;
                case "--data-dir":
                    if (!TakeValue(out v) || v.Length == 0)
                    {
                        error = "--data-dir needs a directory";
                        return null;
                    }

                    o.DataDir = v;
                    break;
                case "--size":
                    // When no value was found, TakeValue has set v to an empty string, so the
                    // message can still quote it.
                    if (!TakeValue(out v) || !TryParseSize(v, out var w, out var h))
                    {
                        error = $"--size needs WIDTHxHEIGHT, each 160 to 16384 (got \"{v}\")";
                        return null;
                    }

                    o.Width = w;
                    o.Height = h;
                    o.SizeGiven = true;
                    break;
                case "--scene":
                    if (!TakeValue(out v) || v.Length == 0)
                    {
                        error = "--scene needs a scene name";
                        return null;
                    }

                    o.Scene = v;
                    break;
                case "--screenshot":
                    if (!TakeValue(out v) || v.Length == 0)
                    {
                        error = "--screenshot needs a file name";
                        return null;
                    }

                    o.Screenshot = v;
                    break;
                case "--frames":
                    // NumberStyles.None lets only digits through, so "+5", "-5" and " 5" fail, as
                    // does a number too large for an int. Refusing 0 keeps Frames == 0 free to
                    // mean that the option was not given.
                    if (!TakeValue(out v) || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        error = $"--frames needs a whole number of 1 or more (got \"{v}\")";
                        return null;
                    }

                    o.Frames = n;
                    break;
                case "--script":
                    if (!TakeValue(out v) || v.Length == 0)
                    {
                        error = "--script needs a file name";
                        return null;
                    }

                    o.Script = v;
                    break;
                case "--ads":
                    if (!TakeValue(out v) || Array.IndexOf(AdModes, v) < 0)
                    {
                        error = $"--ads needs one of {string.Join(", ", AdModes)} (got \"{v}\")";
                        return null;
                    }

                    o.AdsMode = v;
                    break;
                default:
                    // Quotes args[i] because arg may have lost its "=value" part by now.
                    error = $"unknown option \"{args[i]}\" (try --help)";
                    return null;
            }
        }

        // Runs after the loop so that the order of the options does not matter: "--frames 5
        // --screenshot a.png" and the reverse both keep 5.
        if (o.Screenshot is not null && o.Frames == 0)
        {
            o.Frames = 60;
        }

        return o;
    }

    /// <summary>
    /// Splits at the first x: "1280x720" has it at index 4, giving 1280 and 720. "x720" fails the x
    /// &gt; 0 test, "1280x" leaves an empty height, and "640x480x2" leaves "480x2", which is not
    /// all digits. Both limits are inclusive.
    /// </summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0 &&
               int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
               int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
               width is >= 160 and <= 16384 && height is >= 160 and <= 16384;
    }
}
