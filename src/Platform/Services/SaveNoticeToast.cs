using System.Numerics;

namespace Eggbloom.Platform;

/// <summary>
/// A small card at the top of the screen with the <see cref="SaveNotice"/> sentence, shown for a
/// few seconds when saving starts to fail (or fails for another reason) and taken away when it
/// works again. It takes no presses and pauses nothing: play goes on under it. It counts real
/// time, so it also goes away while the game's time stands still.
/// </summary>
public sealed class SaveNoticeToast : Behaviour
{
    /// <summary>The name of the notice's root object.</summary>
    public const string RootName = "SaveNotice";

    /// <summary>Above the game's panels, below the parental gate.</summary>
    public const int CanvasSortOrder = 850;

    /// <summary>How long the card stays, in real seconds.</summary>
    public const float ShowSeconds = 8f;

    private const float FadeSeconds = 0.5f;
    private static readonly Color CardColor = Color.FromHex(0xFFF1C9);
    private static readonly Color InkColor = Color.FromHex(0x5A3B1E);

    private SaveNotice? _notice;
    private SceneObject? _card;
    private UiRect? _cardRect;
    private UiText? _text;
    private int _seenChanges;
    private float _left;

    /// <summary>Whether the card is on screen.</summary>
    public bool Showing => _card?.Active == true;

    /// <summary>The sentence on the card.</summary>
    public string Text => _text?.Text ?? "";

    internal static SceneObject Add(Engine engine, SaveNotice notice)
    {
        var root = new SceneObject(RootName);
        root.Add(new Canvas { SortOrder = CanvasSortOrder });
        var toast = root.Add(new SaveNoticeToast { _notice = notice });

        var card = new SceneObject("Card", root) { Active = false };
        toast._cardRect = card.Add(new UiRect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(860f, 64f), new Vector2(0.5f, 1f)));
        card.Add(new UiImage { Color = CardColor, CornerRadius = 24f, BlocksPresses = false });
        var label = new SceneObject("Text", card);
        label.Add(new UiRect().Stretch(24f, 0f, 24f, 0f));
        toast._text = label.Add(new UiText { FontSize = 28f, Color = InkColor });
        toast._card = card;

        engine.Add(root);
        engine.KeepAcrossLoads(root);
        return root;
    }

    /// <inheritdoc/>
    protected internal override void OnFrame()
    {
        if (_notice is null || _card is null || _text is null || _cardRect is null)
        {
            return;
        }

        var changes = _notice.Changes;
        if (changes != _seenChanges)
        {
            _seenChanges = changes;
            if (_notice.Problem is { } problem)
            {
                _text.Text = problem.Notice;
                _left = ShowSeconds;
                _card.Active = true;
            }
            else
            {
                _left = 0f;
            }
        }

        if (!_card.Active)
        {
            return;
        }

        _left -= World.Time.UnscaledDelta;
        _cardRect.Alpha = Math.Clamp(_left / FadeSeconds, 0f, 1f);
        if (_left <= 0f)
        {
            _card.Active = false;
        }
    }
}
