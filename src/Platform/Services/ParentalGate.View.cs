using System.Numerics;

namespace Eggbloom.Platform;

// The gate's look: a persistent canvas over the game with a card holding the sum, the typed
// answer, ten number keys and a cancel button. Built the first time a gate is needed.
public sealed partial class ParentalGate
{
    private static readonly Color ShadeColor = new(0.16f, 0.1f, 0.26f, 0.72f);
    private static readonly Color CardColor = Color.FromHex(0xFFF7EC);
    private static readonly Color KeyColor = Color.FromHex(0x7FC8F8);
    private static readonly Color CancelColor = Color.FromHex(0xFF7A7A);
    private static readonly Color InkColor = Color.FromHex(0x3B2A4A);

    private const float KeySize = 110f;
    private const float KeyStep = 130f;

    private SceneObject? _root;
    private UiText? _question;
    private UiText? _entry;

    private void Show(string question)
    {
        if (_root is null || _root.IsDestroyed)
        {
            _root = Build();
            _engine.Add(_root);
            _engine.KeepAcrossLoads(_root);
        }

        _question!.Text = question;
        ShowTyped("");
        _root.Active = true;
    }

    private void ShowTyped(string typed) => _entry!.Text = typed.Length == 0 ? "_ _" : typed.Length == 1 ? typed + " _" : typed;

    private void Hide()
    {
        if (_root is not null)
        {
            _root.Active = false;
        }
    }

    private SceneObject Build()
    {
        var root = new SceneObject(RootName) { Active = false };
        root.Add(new Canvas { SortOrder = CanvasSortOrder });
        root.Add(new GateKeys(this));

        var shade = new SceneObject("Shade", root);
        shade.Add(new UiRect().Stretch());
        shade.Add(new UiImage { Color = ShadeColor });

        var card = new SceneObject("Card", root);
        card.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(780f, 580f)));
        card.Add(new UiImage { Color = CardColor, CornerRadius = 36f });

        Label(card, "Title", "Ask a grown-up", 40f, new Vector2(0f, 215f), new Vector2(600f, 60f));
        _question = Label(card, "Question", "", 84f, new Vector2(0f, 135f), new Vector2(600f, 100f));
        _entry = Label(card, "Entry", "", 64f, new Vector2(0f, 45f), new Vector2(300f, 80f));

        var keys = new SceneObject("Keys", card);
        keys.Add(new UiRect().Stretch());
        for (var i = 0; i < 10; i++)
        {
            var digit = (i + 1) % 10;
            var row = i / 5;
            var column = i % 5;
            var key = new SceneObject("Key" + digit, keys);
            key.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), new Vector2((column - 2) * KeyStep, -55f - row * KeyStep), new Vector2(KeySize, KeySize)));
            key.Add(new UiImage { Color = KeyColor, CornerRadius = 28f });
            key.Add(new UiButton()).OnClick(Digit, digit);
            Label(key, "Label", digit.ToString(System.Globalization.CultureInfo.InvariantCulture), 64f, Vector2.Zero, new Vector2(KeySize, KeySize));
        }

        var cancel = new SceneObject("Cancel", card);
        cancel.Add(new UiRect().Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(96f, 96f)));
        cancel.Add(new UiImage { Color = CancelColor, CornerRadius = 48f });
        cancel.Add(new UiButton()).OnClick(Cancel);
        var cross = new SceneObject("Cross", cancel);
        cross.Add(new UiRect().Stretch());
        cross.Add(new UiImage { Picture = CrossPicture.Value, BlocksPresses = false });
        return root;
    }

    private static UiText Label(SceneObject parent, string name, string text, float size, Vector2 position, Vector2 box)
    {
        var o = new SceneObject(name, parent);
        o.Add(new UiRect().Place(new Vector2(0.5f, 0.5f), position, box));
        return o.Add(new UiText { Text = text, FontSize = size, Color = InkColor });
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
                var dist = MathF.Min(SegmentDistance(q, a, b), SegmentDistance(q, c, d)) - 6f;
                var cover = Math.Clamp(0.5f - dist, 0f, 1f);
                p.SetPixel(x, y, new Color(1f, 1f, 1f, cover));
            }
        }

        p.MarkChanged();
        return p;
    });

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The back key (Escape on the desktop) cancels the gate like its cancel button.</summary>
    private sealed class GateKeys(ParentalGate gate) : Behaviour
    {
        protected internal override void OnFrame()
        {
            if (Engine?.Input.BackPressed == true)
            {
                gate.Cancel();
            }
        }
    }
}
