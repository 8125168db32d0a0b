using System.Collections.Concurrent;
using System.Globalization;

namespace Eggbloom.Platform;

/// <summary>
/// Guards every way out of the game (an address, a share, an ad): before it happens, a grown-up
/// task appears over the game, a sum of a two-digit and a one-digit number answered on number
/// keys, with a cancel. A right answer lets it through. A wrong answer says so with a shake and a
/// new sum; three wrong answers in a row lock the gate for a minute of real time. Addresses other
/// than http and https are refused at once, and an address the system cannot open is shown to the
/// grown-up in large letters to type elsewhere. Game code keeps calling <see cref="Engine.Urls"/>.
/// </summary>
public sealed partial class ParentalGate : IUrlOpener
{
    /// <summary>Above the game's canvases, below full-screen ads (1000).</summary>
    public const int CanvasSortOrder = 900;

    /// <summary>Name of the gate's canvas root.</summary>
    public const string RootName = "ParentalGate";

    /// <summary>Wrong answers in a row that lock the gate.</summary>
    public const int WrongAnswersBeforeLock = 3;

    /// <summary>Seconds of real time the gate stays locked.</summary>
    public const float LockSeconds = 60f;

    // A two-digit number plus a one-digit one: answers 15 to 88, so the first digit varies and
    // every answer takes two keys.
    private const int BigMin = 12;
    private const int BigMaxExclusive = 80;
    private const int SmallMin = 3;
    private const int SmallMaxExclusive = 10;
    private const int AnswerDigits = 2;

    private readonly Engine _engine;
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly ConcurrentQueue<Action> _fromOtherThreads = new();
    private Request? _pending;
    private int _answer;
    private string _typed = "";
    private int _wrongInRow;
    private float _lockLeft;

    /// <summary>A gate on <paramref name="engine"/>'s screen in front of <paramref name="inner"/>, which opens what passes.</summary>
    public ParentalGate(Engine engine, IUrlOpener inner)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(inner);
        _engine = engine;
        Inner = inner;
    }

    /// <summary>The opener a passed gate hands the address to.</summary>
    public IUrlOpener Inner { get; }

    /// <summary>Whether the task is showing, waiting for an answer (or for the lock to end).</summary>
    public bool IsShowing => _pending is not null;

    /// <summary>Whether three wrong answers have locked the gate.</summary>
    public bool IsLocked => _lockLeft > 0f;

    /// <summary>Seconds of real time until a locked gate takes answers again.</summary>
    public float LockSecondsLeft => _lockLeft;

    /// <summary>The address shown to the grown-up because it could not be opened; null when no note shows.</summary>
    public string? NoteAddress { get; private set; }

    /// <summary>Puts a gate in front of the engine's opener, once; returns the gate in place.</summary>
    public static ParentalGate Guard(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.Urls is ParentalGate gate)
        {
            return gate;
        }

        gate = new ParentalGate(engine, engine.Urls);
        engine.Urls = gate;
        return gate;
    }

    /// <summary>
    /// Runs <paramref name="passed"/> through the gate of <paramref name="engine"/>, or at once
    /// when the engine has none (a host without one: tests of other parts).
    /// </summary>
    public static void Ask(Engine engine, Action passed, Action<UrlOutcome>? refused = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(passed);
        if (engine.Urls is ParentalGate gate)
        {
            gate.Ask(passed, refused);
        }
        else
        {
            passed();
        }
    }

    /// <summary>Asks a grown-up first; <paramref name="done"/> hears whether the address opened, was cancelled or failed.</summary>
    public void Open(string url, Action<UrlOutcome>? done = null)
    {
        if (!WebAddress.IsWeb(url))
        {
            _engine.Log.Write($"Refused to open \"{url}\": only http and https addresses are opened");
            done?.Invoke(UrlOutcome.Failed);
            return;
        }

        Ask(() => Inner.Open(url, outcome => OnMainThread(() => Opened(url, outcome, done))), done);
    }

    /// <summary>
    /// Shows the task; <paramref name="passed"/> runs on a right answer. <paramref name="refused"/>
    /// hears <see cref="UrlOutcome.Cancelled"/> when the task is cancelled, or at once when another
    /// task is already showing (a child tapping again changes nothing).
    /// </summary>
    public void Ask(Action passed, Action<UrlOutcome>? refused = null)
    {
        ArgumentNullException.ThrowIfNull(passed);
        if (_pending is not null)
        {
            refused?.Invoke(UrlOutcome.Cancelled);
            return;
        }

        _pending = new Request(passed, refused);
        if (IsLocked)
        {
            ShowLocked();
        }
        else
        {
            NewSum(afterWrongAnswer: false);
        }
    }

    /// <summary>A number button: the typed answer is checked once it has two digits.</summary>
    public void Digit(int digit)
    {
        if (_pending is not { } request || IsLocked)
        {
            return;
        }

        _typed += (char)('0' + Math.Clamp(digit, 0, 9));
        ShowTyped(_typed);
        if (_typed.Length < AnswerDigits)
        {
            return;
        }

        if (_typed == _answer.ToString(CultureInfo.InvariantCulture))
        {
            _wrongInRow = 0;
            Close();
            request.Passed();
            return;
        }

        _wrongInRow++;
        if (_wrongInRow >= WrongAnswersBeforeLock)
        {
            _lockLeft = LockSeconds;
            _engine.Log.Write($"Parental gate: {_wrongInRow} wrong answers in a row, locked for {LockSeconds:0} s");
            ShowLocked();
        }
        else
        {
            _engine.Log.Write("Parental gate: wrong answer, a new sum is asked");
            NewSum(afterWrongAnswer: true);
        }

        Shake();
    }

    /// <summary>The cancel button: closes the task and lets nothing through.</summary>
    public void Cancel()
    {
        if (_pending is not { } request)
        {
            return;
        }

        Close();
        _engine.Log.Write("Parental gate: cancelled, nothing left the game");
        request.Refused?.Invoke(UrlOutcome.Cancelled);
    }

    /// <summary>Closes the grown-up's note of an address that could not be opened.</summary>
    public void CloseNote()
    {
        NoteAddress = null;
        ShowNote(null);
    }

    /// <summary>Once a frame, in real time: the lock's countdown, the shake, and outcomes from other threads.</summary>
    internal void Tick(float realDelta)
    {
        while (_fromOtherThreads.TryDequeue(out var action))
        {
            action();
        }

        if (_lockLeft > 0f)
        {
            _lockLeft = MathF.Max(0f, _lockLeft - realDelta);
            if (_lockLeft == 0f)
            {
                _wrongInRow = 0;
                if (_pending is not null)
                {
                    NewSum(afterWrongAnswer: false);
                }
            }
            else if (_pending is not null)
            {
                ShowLockCountdown(_lockLeft);
            }
        }

        AnimateShake(realDelta);
    }

    private void NewSum(bool afterWrongAnswer)
    {
        var a = _engine.Random.Range(BigMin, BigMaxExclusive);
        var b = _engine.Random.Range(SmallMin, SmallMaxExclusive);
        _answer = a + b;
        _typed = "";
        ShowQuestion($"{a} + {b} = ?", afterWrongAnswer ? WrongMessage : "");
    }

    private void Opened(string url, UrlOutcome outcome, Action<UrlOutcome>? done)
    {
        if (outcome == UrlOutcome.Failed)
        {
            NoteAddress = url;
            ShowNote(url);
        }

        done?.Invoke(outcome);
    }

    private void OnMainThread(Action action)
    {
        if (Environment.CurrentManagedThreadId == _mainThread)
        {
            action();
        }
        else
        {
            _fromOtherThreads.Enqueue(action);
        }
    }

    private void Close()
    {
        _pending = null;
        _typed = "";
        Hide();
    }

    private sealed record Request(Action Passed, Action<UrlOutcome>? Refused);
}
