/*
 * Draws the gate's task and note, and feeds presses and frame time back into its logic. Ask, Digit
 * and Tick decide what should be seen and call the Show methods, Hide and Shake; the buttons built
 * here call Digit, Cancel and CloseNote in return. The Show methods that bring up the card or note
 * go through EnsureBuilt first, because the scene objects don't exist until then. Card and note
 * come and go separately but share one shade, so each checks the other before clearing it.
 * GateClock drives Tick, which moves the shake and the lock's countdown.
 */
using System.Numerics;

namespace Eggbloom.Platform;

// The gate's look: a persistent canvas over the game. Its root stays active (it keeps the lock's
// clock running); the shade, the card with the sum, ten number keys and a cancel button, and the
// note of an address that could not be opened come and go under it. Built the first time needed.
public sealed partial class ParentalGate
{
    private const string WrongMessage = "Not quite! Try this one.";
    /// <summary>
    /// Says "a minute" in words, so it must change together with LockSeconds.
    /// </summary>
    private const string LockedMessage = "Too many tries. A grown-up can try again in a minute.";

    private static readonly Color ShadeColor = new(0.16f, 0.1f, 0.26f, 0.72f);
    private static readonly Color CardColor = Color.FromHex(0xFFF7EC);
    private static readonly Color KeyColor = Color.FromHex(0x7FC8F8);
    private static readonly Color CancelColor = Color.FromHex(0xFF7A7A);
    private static readonly Color OkColor = Color.FromHex(0x4ADE80);
    private static readonly Color InkColor = Color.FromHex(0x3B2A4A);
    private static readonly Color WarnColor = Color.FromHex(0xD9365E);

    // Cards sit in the part of the view above the ad banner (90 of its 720 units).
    private static readonly Vector2 CardCentre = new(0f, 45f);

    /// <summary>
    /// Five columns 130 apart with keys 110 wide leave gaps of 20 and span 4 * 130 + 110 = 630 of
    /// the card's 780.
    /// </summary>
    private const float KeySize = 110f;
    private const float KeyStep = 130f;
    private const float ShakeSeconds = 0.45f;
    private const float ShakeDistance = 28f;
    /// <summary>
    /// Radians per second: 42 * 0.45 is about 19, so one shake swings the card to and fro three
    /// times.
    /// </summary>
    private const float ShakeSpeed = 42f;

    /// <summary>
    /// Null until the first build. The fields marked null! below are set only by Build, so check
    /// this one or call EnsureBuilt before touching them.
    /// </summary>
    private SceneObject? _root;
    private SceneObject _shade = null!;
    private SceneObject _card = null!;
    private SceneObject _keys = null!;
    private SceneObject _note = null!;
    private UiText _question = null!;
    private UiText _entry = null!;
    private UiText _message = null!;
    private UiText _address = null!;
    private float _shakeLeft;

    private void EnsureBuilt()
    {
        // A destroyed root counts as none: everything is built anew and the fields then point at
        // the new objects.
        if (_root is { IsDestroyed: false })
        {
            return;
        }

        _root = Build();
        _engine.Add(_root);
        _engine.KeepAcrossLoads(_root);
    }

    private void ShowQuestion(string question, string message)
    {
        EnsureBuilt();
        _question.Text = question;
        _message.Text = message;
        // ShowLocked turns the keys off, so the first sum after a lock has to bring them back.
        _keys.Active = true;
        ShowTyped("");
        _card.Active = true;
        _shade.Active = true;
    }

    private void ShowLocked()
    {
        EnsureBuilt();
        _question.Text = "Please wait";
        _message.Text = LockedMessage;
        _keys.Active = false;
        // Replaces the wrong digits in the entry line at once, without waiting for the next Tick.
        ShowLockCountdown(_lockLeft);
        _card.Active = true;
        _shade.Active = true;
    }

    private void ShowLockCountdown(float seconds)
    {
        // Rounds up so a running lock never reads 0:00: 59.2 seconds shows 1:00 and 0.3 shows
        // 0:01.
        var s = (int)MathF.Ceiling(seconds);
        _entry.Text = $"{s / 60}:{s % 60:00}";
    }

    /// <summary>
    /// Pads to two places to show how many digits are wanted: nothing typed gives "_ _", then "4
    /// _", then "42".
    /// </summary>
    private void ShowTyped(string typed) => _entry.Text = typed.Length == 0 ? "_ _" : typed.Length == 1 ? typed + " _" : typed;

    private void ShowNote(string? url)
    {
        EnsureBuilt();
        _address.Text = url is null ? "" : Breakable(url);
        _note.Active = url is not null;
        // Closing the note while a task is showing must leave the shade up behind the card.
        _shade.Active = _note.Active || _card.Active;
    }

    private void Hide()
    {
        // With no root there is no card or note to reach, and nothing on screen to hide.
        if (_root is null)
        {
            return;
        }

        _card.Active = false;
        _shade.Active = _note.Active;
        _shakeLeft = 0f;
    }

    private void Shake() => _shakeLeft = ShakeSeconds;

    private void AnimateShake(float realDelta)
    {
        if (_root is null || _shakeLeft <= 0f)
        {
            return;
        }

        // Stopping at exactly zero makes the last step set x to 0, which puts the card back on its
        // centre.
        _shakeLeft = MathF.Max(0f, _shakeLeft - realDelta);
        var t = ShakeSeconds - _shakeLeft;
        // A sine that fades in step with the time left. After 0.1 s, 0.35 s remain: 28 * sin(4.2)
        // * 0.78 puts the card about 19 units to the left.
        var x = _shakeLeft > 0f ? ShakeDistance * MathF.Sin(t * ShakeSpeed) * (_shakeLeft / ShakeSeconds) : 0f;
        _card.Get<UiRect>()!.AnchoredPosition = CardCentre + new Vector2(x, 0f);
    }

    /// <summary>An address in lines a grown-up can read and copy: host, then path, then query.</summary>
    private static string Breakable(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            return url;
        }

        var lines = new List<string> { uri.Scheme + "://" + uri.Authority };
        // A bare "/" has length 1 and gets no line of its own.
        if (uri.AbsolutePath.Length > 1)
        {
            lines.Add(uri.AbsolutePath);
        }

        if (uri.Query.Length > 0)
        {
            lines.Add(uri.Query);
        }

        return string.Join('\n', lines);
    }

    /// <summary>
    /// Makes the whole tree with shade, card and note inactive, so building it shows nothing by
    /// itself; EnsureBuilt hands the root to the engine.
    /// </summary>
    private SceneObject Build()
    {
        var root = new SceneObject(RootName);
        root.Add(new Canvas { SortOrder = CanvasSortOrder });
        root.Add(new GateClock(this));

        _shade = new SceneObject("Shade", root) { Active = false };
        _shade.Add(new UiRect().Stretch());
        _shade.Add(new UiImage { Color = ShadeColor });

        _card = new SceneObject("Card", root) { Active = false };
        _card.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), CardCentre, new Vector2(780f, 600f)));
        _card.Add(new UiImage { Color = CardColor, CornerRadius = 36f });
        // Going back takes the same route as the cancel button, so the waiting request still hears
        // Cancelled.
        _card.Add(new ModalPanel { OnBack = Cancel });

        Label(_card, "Title", "Ask a grown-up", 40f, new Vector2(0f, 250f), new Vector2(600f, 56f), InkColor);
        _message = Label(_card, "Message", "", 32f, new Vector2(0f, 198f), new Vector2(700f, 48f), WarnColor);
        _question = Label(_card, "Question", "", 84f, new Vector2(0f, 125f), new Vector2(600f, 96f), InkColor);
        _entry = Label(_card, "Entry", "", 64f, new Vector2(0f, 40f), new Vector2(300f, 74f), InkColor);

        _keys = new SceneObject("Keys", _card);
        _keys.Add(new UiRect().Stretch());
        for (var i = 0; i < 10; i++)
        {
            // Orders the keys 1 to 9, then 0. The last, i = 9, gives digit 0 in row 1, column 4,
            // at x = 260 and y = -192.
            var digit = (i + 1) % 10;
            var row = i / 5;
            var column = i % 5;
            var key = new SceneObject("Key" + digit, _keys);
            key.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), new Vector2((column - 2) * KeyStep, -62f - row * KeyStep), new Vector2(KeySize, KeySize)));
            key.Add(new UiImage { Color = KeyColor, CornerRadius = 28f });
            key.Add(new UiButton()).OnClick(Digit, digit);
            Label(key, "Label", digit.ToString(System.Globalization.CultureInfo.InvariantCulture), 64f, Vector2.Zero, new Vector2(KeySize, KeySize), InkColor);
        }

        var cancel = new SceneObject("Cancel", _card);
        cancel.Add(new UiRect().Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(96f, 96f)));
        cancel.Add(new UiImage { Color = CancelColor, CornerRadius = 48f });
        cancel.Add(new UiButton()).OnClick(Cancel);
        var cross = new SceneObject("Cross", cancel);
        cross.Add(new UiRect().Stretch());
        // The cross covers the button, so it must let presses through to it.
        cross.Add(new UiImage { Picture = CrossPicture.Value, BlocksPresses = false });

        _note = new SceneObject("Note", root) { Active = false };
        _note.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), CardCentre, new Vector2(1160f, 560f)));
        _note.Add(new UiImage { Color = CardColor, CornerRadius = 36f });
        // Opened reports the failure as soon as the note is up, so closing the note has no outcome
        // to pass on.
        _note.Add(new ModalPanel { OnBack = CloseNote });
        Label(_note, "Title", "This page could not open here.", 44f, new Vector2(0f, 210f), new Vector2(1060f, 60f), InkColor);
        Label(_note, "Hint", "A grown-up can type this address on another device:", 32f, new Vector2(0f, 150f), new Vector2(1060f, 50f), InkColor);
        _address = Label(_note, "Address", "", 50f, new Vector2(0f, 10f), new Vector2(1100f, 200f), Color.FromHex(0x3F6FD8));
        var ok = new SceneObject("Ok", _note);
        ok.Add(new UiRect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(220f, 96f)));
        ok.Add(new UiImage { Color = OkColor, CornerRadius = 48f });
        ok.Add(new UiButton()).OnClick(CloseNote);
        Label(ok, "Label", "OK", 52f, Vector2.Zero, new Vector2(220f, 96f), Color.White);
        return root;
    }

    /// <summary>
    /// Places text around the parent's centre and returns it, so callers can keep the labels whose
    /// text changes later.
    /// </summary>
    private static UiText Label(SceneObject parent, string name, string text, float size, Vector2 position, Vector2 box, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), position, box));
        return o.Add(new UiText { Text = text, FontSize = size, Color = color });
    }

    // A white cross on a clear ground, drawn over the cancel button's colour.
    private static readonly Lazy<Picture> CrossPicture = new(() =>
    {
        const int n = 96;
        var p = new Picture(n, n, "GateCross");
        var a = new Vector2(30f, 30f);
        var b = new Vector2(66f, 66f);
        var c = new Vector2(66f, 30f);
        var d = new Vector2(30f, 66f);
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var q = new Vector2(x + 0.5f, y + 0.5f);
                // Distance to the nearer diagonal less 6, so negative means inside a stroke 12
                // pixels thick with round ends.
                var dist = MathF.Min(SegmentDistance(q, a, b), SegmentDistance(q, c, d)) - 6f;
                // Softens the edge over one pixel: 0.5 or more inside is solid, on the edge is
                // half clear, 0.5 or more outside is empty.
                var cover = Math.Clamp(0.5f - dist, 0f, 1f);
                p.SetPixel(x, y, new Color(1f, 1f, 1f, cover));
            }
        }

        p.MarkChanged();
        return p;
    });

    /// <summary>
    /// Projects p onto the line and clamps to the ends: for (20.5, 20.5) against a to b, t is
    /// -0.26, becomes 0, and the distance is about 13.4 from a. The ends must differ, or the
    /// division has a zero divisor.
    /// </summary>
    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Runs the gate's real-time clock every frame, shown or not.</summary>
    private sealed class GateClock(ParentalGate gate) : Behaviour
    {
        /// <summary>
        /// Unscaled time keeps the lock and the shake running while the game's own time is slowed
        /// or stopped.
        /// </summary>
        protected internal override void OnFrame() => gate.Tick(World.Time.UnscaledDelta);
    }
}
