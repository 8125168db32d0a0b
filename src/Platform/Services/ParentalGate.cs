namespace Eggbloom.Platform;

/// <summary>
/// Guards every address that leaves the game: before it opens, a grown-up task appears over the
/// game (a sum of two numbers answered with number buttons, with a cancel). Only a right answer
/// hands the address to the inner opener; a wrong digit or cancel drops it. Addresses other than
/// http and https are refused at once. Game code keeps calling <see cref="Engine.Urls"/>.
/// </summary>
public sealed partial class ParentalGate : IUrlOpener
{
    /// <summary>Above the game's canvases, below full-screen ads (1000).</summary>
    public const int CanvasSortOrder = 900;

    /// <summary>Name of the gate's canvas root.</summary>
    public const string RootName = "ParentalGate";

    // Both addends come from [5, 10), so the answer always takes two digits.
    private const int AddendMin = 5;
    private const int AddendMaxExclusive = 10;

    private readonly Engine _engine;
    private string? _pending;
    private int _answer;
    private string _typed = "";

    public ParentalGate(Engine engine, IUrlOpener inner)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(inner);
        _engine = engine;
        Inner = inner;
    }

    /// <summary>The opener a passed gate hands the address to.</summary>
    public IUrlOpener Inner { get; }

    /// <summary>Whether the task is showing, waiting for an answer.</summary>
    public bool IsShowing => _pending is not null;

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

    public void Open(string url)
    {
        if (!WebAddress.IsWeb(url))
        {
            _engine.Log.Write($"Refused to open \"{url}\": only http and https addresses are opened");
            return;
        }

        // A second request while the task is up (a child tapping again) changes nothing.
        if (_pending is not null)
        {
            return;
        }

        _pending = url;
        var a = _engine.Random.Range(AddendMin, AddendMaxExclusive);
        var b = _engine.Random.Range(AddendMin, AddendMaxExclusive);
        _answer = a + b;
        _typed = "";
        Show($"{a} + {b} = ?");
    }

    /// <summary>A number button: the typed answer is checked once it has as many digits as the sum.</summary>
    public void Digit(int digit)
    {
        if (_pending is null)
        {
            return;
        }

        _typed += (char)('0' + Math.Clamp(digit, 0, 9));
        ShowTyped(_typed);
        var expected = _answer.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_typed.Length < expected.Length)
        {
            return;
        }

        var url = _pending;
        var passed = _typed == expected;
        Close();
        if (passed)
        {
            Inner.Open(url);
        }
        else
        {
            _engine.Log.Write("Parental gate: wrong answer, the address was not opened");
        }
    }

    /// <summary>The cancel button: closes the task and opens nothing.</summary>
    public void Cancel()
    {
        if (_pending is null)
        {
            return;
        }

        Close();
        _engine.Log.Write("Parental gate: cancelled, the address was not opened");
    }

    private void Close()
    {
        _pending = null;
        _typed = "";
        Hide();
    }
}
