using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Eggbloom.Platform;

/// <summary>What the command line asked for. Parsed with System.CommandLine; every bad argument gives one line naming it.</summary>
public sealed record GameOptions
{
    /// <summary>The simulated ad modes <c>--ads</c> takes.</summary>
    public static readonly IReadOnlyList<string> AdModes = ["fill", "fail", "slow", "off"];

    /// <summary>The smallest and largest window side <c>--size</c> takes.</summary>
    public const int MinSide = 160;

    /// <inheritdoc cref="MinSide"/>
    public const int MaxSide = 16384;

    /// <summary>Frames a screenshot run takes when <c>--frames</c> is not given.</summary>
    public const int ScreenshotFrames = 60;

    /// <summary>Show the usage and quit.</summary>
    public bool Help { get; init; }

    /// <summary>Show the version and quit.</summary>
    public bool Version { get; init; }

    /// <summary>Where the saved game lives, when not the default folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Window size in pixels.</summary>
    public int Width { get; init; } = 1280;

    /// <inheritdoc cref="Width"/>
    public int Height { get; init; } = 720;

    /// <summary>True when <c>--size</c> was given: it then wins over the window the game remembers.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Start in borderless fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The scene to start in; the first scene when null.</summary>
    public string? Scene { get; init; }

    /// <summary>A PNG file to write after <see cref="Frames"/> frames.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Frames to run before the screenshot (or before quitting); 0 runs until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>The simulated ads mode, when not the setting's.</summary>
    public string? AdsMode { get; init; }

    /// <summary>A file of timed pointer input that replaces the mouse (see <see cref="InputScript"/>).</summary>
    public string? Script { get; init; }

    /// <summary>The usage text, listing the build's scenes.</summary>
    public static string Usage(IEnumerable<string> sceneNames)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        var names = sceneNames.ToList();
        var scenes = string.Join(", ", names);
        var first = names.Count > 0 ? names[0] : "the first";
        return $"""
            Usage: eggbloom [options]
              --help               show this text and quit
              --version            show the version and quit
              --data-dir DIR       keep the saved game in DIR
              --size WxH           window size in pixels (default 1280x720)
              --fullscreen         start in borderless fullscreen (F11 or Alt+Enter toggles)
              --scene NAME         start in this scene: {scenes} (default {first})
              --screenshot FILE    after --frames frames, write a PNG of the window to FILE (ending .png) and quit
              --frames N           run N frames, then quit (with --screenshot: {ScreenshotFrames} by default)
              --ads MODE           simulated ads: {string.Join(", ", AdModes.Take(AdModes.Count - 1))} or {AdModes[^1]}
              --script FILE        play timed pointer and key input from FILE instead of the mouse and
                                   keyboard, then quit; lines "FRAME press|move X Y", "FRAME drag X Y
                                   FRAMES", "FRAME tap X Y", "FRAME release", "FRAME shot PNG" (X Y: view
                                   pixels from the top-left, or @Path of a UI element: the names of the
                                   objects from a scene root to the element, as the scene builders name
                                   them, e.g. @Canvas/GDPR/Card/Ok), "FRAME keydown|keyup LETTER", "FRAME
                                   key LETTER [FRAMES]" (down, and up FRAMES later; 2 without a count)

            Controls: the mouse, or a gamepad (left stick or d-pad moves the big pointer, the south
            button taps or holds, the east button goes back); in menus and panels also the keyboard
            (arrow keys move between the buttons, Enter presses one, Escape goes back; Space or
            the up arrow flies the dragon).
            F11 or Alt+Enter: fullscreen.
            The window's size, place and fullscreen are remembered in the data folder (window.cfg);
            --size and --fullscreen win over what is remembered.
            """;
    }

    /// <summary>Parses the arguments; on a bad one returns null and a one-line error naming it.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var help = Flag("--help", "-h");
        var version = Flag("--version");
        var fullscreen = Flag("--fullscreen");
        var dataDir = new Option<string[]>("--data-dir");
        var size = new Option<string[]>("--size");
        var scene = new Option<string[]>("--scene");
        var screenshot = new Option<string[]>("--screenshot");
        var frames = new Option<string[]>("--frames");
        var ads = new Option<string[]>("--ads");
        var script = new Option<string[]>("--script");
        Option[] flags = [help, version, fullscreen];
        Option[] valued = [dataDir, size, scene, screenshot, frames, ads, script];
        var command = new Command("eggbloom") { TreatUnmatchedTokensAsErrors = true };
        foreach (var o in flags.Concat(valued))
        {
            command.Options.Add(o);
        }

        // A value option given twice keeps its last value, one value per occurrence.
        foreach (var o in valued)
        {
            o.Arity = ArgumentArity.OneOrMore;
            o.AllowMultipleArgumentsPerToken = false;
        }

        // A flag given a value ("--help=1") is refused before parsing, as "--help" and a stray "1".
        foreach (var arg in args)
        {
            foreach (var f in flags)
            {
                foreach (var name in f.Aliases.Append(f.Name))
                {
                    if (arg.StartsWith(name + "=", StringComparison.Ordinal))
                    {
                        error = $"{name} takes no value";
                        return null;
                    }
                }
            }
        }

        // No response files: an argument starting with @ is never read as a file of arguments.
        var result = command.Parse([.. args], new ParserConfiguration { ResponseFileTokenReplacer = null });
        var needs = new Dictionary<Option, Func<string, string>>
        {
            [dataDir] = _ => "--data-dir needs a directory",
            [size] = v => $"--size needs WIDTHxHEIGHT, each {MinSide} to {MaxSide} (got \"{v}\")",
            [scene] = _ => "--scene needs a scene name",
            [screenshot] = v => v.Length == 0 ? "--screenshot needs a file name" : $"--screenshot needs a file name ending in .png (got \"{v}\")",
            [frames] = v => v.Length > 0 && v.All(char.IsAsciiDigit) && v.TrimStart('0').Length > 0
                ? $"--frames needs a whole number of at most {InputScript.MaxFrame} (got \"{v}\")"
                : $"--frames needs a whole number of 1 or more (got \"{v}\")",
            [ads] = v => $"--ads needs one of {string.Join(", ", AdModes)} (got \"{v}\")",
            [script] = _ => "--script needs a file name",
        };

        if (result.Errors.Count > 0)
        {
            error = Explain(result, needs, args);
            return null;
        }

        // A value that looks like another option ("--scene --fullscreen") is a missing value.
        string? Value(Option o) => result.GetResult(o) is { } r ? (r.Tokens.Count > 0 ? r.Tokens[^1].Value : "") : null;
        bool Bad(Option o, string? v, bool ok, out string message)
        {
            message = "";
            if (v is null || (ok && !v.StartsWith("--", StringComparison.Ordinal)))
            {
                return false;
            }

            message = needs[o](v.StartsWith("--", StringComparison.Ordinal) ? "" : v);
            return true;
        }

        var options = new GameOptions
        {
            Help = result.GetValue(help),
            Version = result.GetValue(version),
            Fullscreen = result.GetValue(fullscreen),
        };

        var dataDirValue = Value(dataDir);
        var sizeValue = Value(size);
        var sceneValue = Value(scene);
        var shotValue = Value(screenshot);
        var framesValue = Value(frames);
        var adsValue = Value(ads);
        var scriptValue = Value(script);
        var width = 0;
        var height = 0;
        var frameCount = 0;
        if (Bad(dataDir, dataDirValue, dataDirValue is { Length: > 0 }, out error) ||
            Bad(size, sizeValue, sizeValue is not null && TryParseSize(sizeValue, out width, out height), out error) ||
            Bad(scene, sceneValue, sceneValue is { Length: > 0 }, out error) ||
            Bad(screenshot, shotValue, shotValue is not null && IsPng(shotValue), out error) ||
            Bad(frames, framesValue, framesValue is not null && int.TryParse(framesValue, NumberStyles.None, CultureInfo.InvariantCulture, out frameCount) && frameCount >= 1 && frameCount <= InputScript.MaxFrame, out error) ||
            Bad(ads, adsValue, adsValue is not null && AdModes.Contains(adsValue), out error) ||
            Bad(script, scriptValue, scriptValue is { Length: > 0 }, out error))
        {
            return null;
        }

        error = "";
        return options with
        {
            DataDir = dataDirValue,
            SizeGiven = sizeValue is not null,
            Width = sizeValue is null ? options.Width : width,
            Height = sizeValue is null ? options.Height : height,
            Scene = sceneValue,
            Screenshot = shotValue,
            Frames = framesValue is null ? (shotValue is null ? 0 : ScreenshotFrames) : frameCount,
            AdsMode = adsValue,
            Script = scriptValue,
        };
    }

    /// <summary>Whether a file name asks for a PNG (the only picture format written).</summary>
    public static bool IsPng(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && Path.GetFileName(path).Length > ".png".Length;

    private static Option<bool> Flag(string name, params string[] aliases) => new(name, aliases) { Arity = ArgumentArity.Zero };

    private static string Explain(ParseResult result, Dictionary<Option, Func<string, string>> needs, IReadOnlyList<string> args)
    {
        // A value option at the end, or followed by another option, has no value.
        foreach (var e in result.Errors)
        {
            var option = e.SymbolResult switch
            {
                OptionResult o => o.Option,
                ArgumentResult { Parent: OptionResult o } => o.Option,
                _ => null,
            };
            if (option is not null && needs.TryGetValue(option, out var message))
            {
                return message("");
            }
        }

        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            var original = args.FirstOrDefault(a => a == token || a.EndsWith("=" + token, StringComparison.Ordinal)) ?? token;
            return $"unknown option \"{original}\" (try --help)";
        }

        return result.Errors[0].Message;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOfAny(['x', 'X']);
        return x > 0 &&
               int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width) &&
               int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height) &&
               width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;
    }
}
