using System.Globalization;
using System.Numerics;
namespace Eggbloom.Platform;

/// <summary>
/// Timed pointer and letter-key input read from a file, for playing the game in the window without a
/// person (checks under Xvfb). One command a line, "FRAME COMMAND ARGS", frames counted from 1; '#'
/// starts a comment. Points are view pixels from the top-left corner of the 1280 × 720 view, or
/// "@Path/To/Element" for the centre of a UI element of the running scene.
/// <code>
/// 10 press 640 300       pointer goes down here
/// 12 move 660 300        held pointer moves here
/// 20 drag 900 300 30     held pointer slides here over 30 frames
/// 60 release             pointer goes up where it is
/// 70 tap @Canvas/Next    press, and release two frames later
/// 90 shot /tmp/egg.png   write the window as a PNG after this frame
/// 100 keydown W          letter key W goes down
/// 160 keyup W            and comes up again
/// 200 key Q 30           Q goes down, and up 30 frames later (2 without a count)
/// </code>
/// The window plays a script with <c>--script</c>; <see cref="HeadlessHost.Play"/> replays the same
/// file without a window. The file is read as untrusted input: its size, its frame numbers and its
/// drag lengths are bounded.
/// </summary>
public sealed class InputScript
{
    /// <summary>The last frame a script may name or reach (over four hours at 60 frames a second).</summary>
    public const int MaxFrame = 1_000_000;

    /// <summary>The largest script file read.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const int TapFrames = 2;
    private const int KeyFrames = 2;

    private readonly Dictionary<int, List<Step>> _steps = [];
    private Vector2 _pointer;
    private bool _held;
    private (Vector2 From, Vector2 To, int Start, int Frames)? _drag;

    private InputScript()
    {
    }

    private enum Kind
    {
        Press,
        Move,
        Drag,
        Release,
        Shot,
        KeyDown,
        KeyUp,
    }

    /// <summary>The last frame the script does anything in.</summary>
    public int LastFrame { get; private set; }

    /// <summary>Reads a script; on a bad file or line returns null and a one-line message naming it.</summary>
    public static InputScript? Load(string path, out string error)
    {
        ArgumentNullException.ThrowIfNull(path);
        error = "";
        if (Directory.Exists(path))
        {
            error = $"--script: {path} is a folder, not a script file";
            return null;
        }

        string[] lines;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"--script: no such file {path}";
                return null;
            }

            if (info.Length > MaxFileBytes)
            {
                error = $"--script: {path} is too large for a script ({info.Length} bytes, at most {MaxFileBytes})";
                return null;
            }

            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"--script: cannot read {path}: {e.Message}";
            return null;
        }

        return Parse(lines, path, out error);
    }

    /// <summary>Reads a script from its lines; <paramref name="name"/> names it in messages.</summary>
    public static InputScript? Parse(IReadOnlyList<string> lines, string name, out string error)
    {
        ArgumentNullException.ThrowIfNull(lines);
        error = "";
        var script = new InputScript();
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                text = text[..hash];
            }

            var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            if (!script.AddLine(words, out var problem))
            {
                error = $"--script: {name} line {i + 1}: {problem}";
                return null;
            }
        }

        return script;
    }

    /// <summary>The input of this frame (frames counted from 1); real mouse input is not consulted.</summary>
    public InputFrame InputFor(int frame, Engine engine)
    {
        var input = new InputFrame();
        var pressed = false;
        var released = false;
        if (_drag is { } d)
        {
            var t = Math.Clamp((frame - d.Start + 1) / (float)d.Frames, 0f, 1f);
            _pointer = Vector2.Lerp(d.From, d.To, t);
            if (t >= 1f)
            {
                _drag = null;
            }
        }

        if (_steps.TryGetValue(frame, out var steps))
        {
            foreach (var s in steps)
            {
                switch (s.Kind)
                {
                    case Kind.Press:
                        _pointer = Resolve(s.Point, engine);
                        pressed = !_held;
                        _held = true;
                        break;
                    case Kind.Move:
                        _pointer = Resolve(s.Point, engine);
                        break;
                    case Kind.Drag:
                        var to = Resolve(s.Point, engine);
                        _drag = (_pointer, to, frame, s.Frames);
                        _pointer = Vector2.Lerp(_pointer, to, 1f / s.Frames);
                        break;
                    case Kind.Release:
                        released = _held;
                        _held = false;
                        break;
                    case Kind.KeyDown:
                        input.KeysPressed |= InputFrame.KeyBit(s.Key);
                        break;
                    case Kind.KeyUp:
                        input.KeysReleased |= InputFrame.KeyBit(s.Key);
                        break;
                }
            }
        }

        input.PointerHeld = _held;
        input.PointerPressed = pressed;
        input.PointerReleased = released;
        input.PointerPosition = _pointer;
        return input;
    }

    /// <summary>Where this frame asks for a screenshot, if it does.</summary>
    public IEnumerable<string> ShotsAt(int frame) =>
        _steps.TryGetValue(frame, out var steps) ? steps.Where(s => s.Kind == Kind.Shot).Select(s => s.File!) : [];

    private bool AddLine(string[] w, out string problem)
    {
        problem = "";
        var digits = w[0].Length > 0 && w[0].All(char.IsAsciiDigit) && w[0].TrimStart('0').Length > 0;
        if (!digits)
        {
            problem = $"\"{w[0]}\" is not a frame number of 1 or more";
            return false;
        }

        if (!int.TryParse(w[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame > MaxFrame - TapFrames)
        {
            problem = $"frame {w[0]} is past the last frame a script may use ({MaxFrame - TapFrames})";
            return false;
        }

        if (w.Length < 2)
        {
            problem = "a command is missing after the frame";
            return false;
        }

        Point point = default;
        switch (w[1])
        {
            case "press" or "move" or "tap" when w.Length == 3 || w.Length == 4:
                if (!TryPoint(w, 2, out point, out problem))
                {
                    return false;
                }

                if (w[1] == "tap")
                {
                    Add(frame, new Step(Kind.Press, point, 0, null));
                    Add(frame + TapFrames, new Step(Kind.Release, default, 0, null));
                }
                else
                {
                    Add(frame, new Step(w[1] == "press" ? Kind.Press : Kind.Move, point, 0, null));
                }

                return true;
            case "drag" when w.Length is 4 or 5:
                if (!TryPoint(w, 2, out point, out problem))
                {
                    return false;
                }

                if (!int.TryParse(w[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1 || frames > MaxFrame - frame)
                {
                    problem = $"drag needs a frame count from 1 to {MaxFrame - frame}, so that it ends by frame {MaxFrame} (got \"{w[^1]}\")";
                    return false;
                }

                Add(frame, new Step(Kind.Drag, point, frames, null));
                LastFrame = Math.Max(LastFrame, frame + frames);
                return true;
            case "release" when w.Length == 2:
                Add(frame, new Step(Kind.Release, default, 0, null));
                return true;
            case "shot" when w.Length == 3:
                if (!GameOptions.IsPng(w[2]))
                {
                    problem = $"shot needs a file name ending in .png (got \"{w[2]}\")";
                    return false;
                }

                Add(frame, new Step(Kind.Shot, default, 0, w[2]));
                return true;
            case "keydown" or "keyup" when w.Length == 3:
                if (!TryLetter(w[2], out var key, out problem))
                {
                    return false;
                }

                Add(frame, new Step(w[1] == "keydown" ? Kind.KeyDown : Kind.KeyUp, default, 0, null, key));
                return true;
            case "key" when w.Length is 3 or 4:
                if (!TryLetter(w[2], out var letter, out problem))
                {
                    return false;
                }

                var held = KeyFrames;
                if (w.Length == 4 && (!int.TryParse(w[3], NumberStyles.None, CultureInfo.InvariantCulture, out held) || held < 1 || held > MaxFrame - frame))
                {
                    problem = $"key needs a frame count from 1 to {MaxFrame - frame}, so that it ends by frame {MaxFrame} (got \"{w[3]}\")";
                    return false;
                }

                Add(frame, new Step(Kind.KeyDown, default, 0, null, letter));
                Add(frame + held, new Step(Kind.KeyUp, default, 0, null, letter));
                return true;
            default:
                problem = $"cannot read \"{string.Join(' ', w[1..])}\" (press X Y, move X Y, drag X Y FRAMES, tap X Y, release, shot FILE, keydown K, keyup K, key K [FRAMES]; a point may be @Path)";
                return false;
        }
    }

    private static bool TryPoint(string[] w, int at, out Point point, out string problem)
    {
        problem = "";
        point = default;
        if (w[at].StartsWith('@'))
        {
            point = new Point(default, w[at][1..]);
            return w[at].Length > 1 || Fail("a UI path is missing after @", out problem);
        }

        if (at + 1 < w.Length &&
            float.TryParse(w[at], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
            float.TryParse(w[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
        {
            point = new Point(new Vector2(x, y), null);
            return true;
        }

        return Fail($"\"{string.Join(' ', w[at..])}\" is not a point (X Y or @Path)", out problem);
    }

    /// <summary>One letter A to Z, either case.</summary>
    private static bool TryLetter(string word, out char letter, out string problem)
    {
        letter = word.Length == 1 ? char.ToUpperInvariant(word[0]) : '\0';
        if (letter is >= 'A' and <= 'Z')
        {
            problem = "";
            return true;
        }

        return Fail($"\"{word}\" is not a letter key (A to Z)", out problem);
    }

    private static bool Fail(string message, out string problem)
    {
        problem = message;
        return false;
    }

    private void Add(int frame, Step step)
    {
        if (!_steps.TryGetValue(frame, out var list))
        {
            list = [];
            _steps[frame] = list;
        }

        list.Add(step);
        LastFrame = Math.Max(LastFrame, frame);
    }

    /// <summary>A script point in the engine's screen space (origin bottom-left).</summary>
    private Vector2 Resolve(Point p, Engine engine)
    {
        if (p.Path is null)
        {
            return new Vector2(p.View.X, engine.Screen.Height - p.View.Y);
        }

        var rect = engine.Find(p.Path)?.Get<UiRect>();
        if (rect is null)
        {
            engine.Log.Write($"Script: no UI element at {p.Path}; the pointer stays where it is");
            return _pointer;
        }

        return rect.ScreenRect(engine.Screen).Center;
    }

    private readonly record struct Point(Vector2 View, string? Path);

    private sealed record Step(Kind Kind, Point Point, int Frames, string? File, char Key = '\0');
}
