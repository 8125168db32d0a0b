using System.Numerics;
using Eggbloom.Platform;

namespace Eggbloom.Game;

// The egg scene's canvas: play buttons, the toy list, the rewarded-video panel and the logo.
public static partial class EggScene
{
    private const float Tile = 118f;
    private const float TileGap = 14f;
    private const float GroupPadding = 14f;
    private const int PerRow = 6;

    // The list from the bottom up, in canvas units: the bottom bar (lifted above the banner, which
    // is about 90 units tall), the dragon group, the normal group, the header of sparkles.
    private const float BarButton = 96f;
    private const float BarMargin = 12f;
    private const float DragonGroupBottom = 206f;
    private const float GroupGap = 12f;

    private static readonly Color TileColor = Color.FromHex(0xFFFFFF);
    private static readonly Color NormalPanelColor = Color.FromHex(0xFFE3EF).WithAlpha(0.92f);
    private static readonly Color DragonPanelColor = Color.FromHex(0xE6DAFF).WithAlpha(0.92f);

    private static void BuildUi(Engine engine, SceneObject canvas, Eggs eggs, ManageToys toys)
    {
        // Play buttons over the stage.
        var back = UiKit.Button(canvas, "BackToListe", Icons.Back.Value, UiKit.TopLeft, new Vector2(24f, -24f), new Vector2(110f, 110f), toys.BackToList);
        back.Add(new BackKeyButton());
        toys.BackToListe = back;
        var next = UiKit.Button(canvas, "Next", Icons.Next.Value, new Vector2(1f, 0.5f), new Vector2(-60f, -40f), new Vector2(170f, 170f), eggs.NextLevel);
        next.Get<UiRect>()!.Pivot = new Vector2(1f, 0.5f);
        next.Add(new Animator(PulseGraph()));
        next.Active = false;
        eggs.Next = next;

        BuildList(engine, canvas, toys);
        toys.PanelAds = BuildRewardPanel(canvas, toys);

        var miniGames = BuildMiniGames(canvas, toys.Bottom.Object);
        var logo = SceneKit.LoadingLogo(canvas);
        eggs.LogoLoad = logo;
        toys.LogoLoad = logo;
        miniGames.LoadLogo = logo;
    }

    private static void BuildList(Engine engine, SceneObject canvas, ManageToys toys)
    {
        var list = UiKit.Panel(canvas, "ListToys", Color.White);
        list.Get<UiImage>()!.Picture = EggStageArt.ListBackground.Value;
        toys.ListToys = list;

        // Header: a ribbon of stars that fills as the collection grows, no words needed.
        var stars = new UiImage[5];
        for (var i = 0; i < stars.Length; i++)
        {
            var size = i == 2 ? 60f : 40f;
            stars[i] = UiKit.Image(list, $"Sparkle{i}", EggStageArt.Sparkle.Value, UiKit.TopCenter, new Vector2((i - 2) * 80f, -6f - (i == 2 ? 0f : 10f)), new Vector2(size, size)).Get<UiImage>()!;
        }

        list.Add(new CollectionStars { Stars = stars, NormalCount = ToyArt.NormalCount, DragonCount = ToyArt.DragonCount });

        var normalRows = (ToyArt.NormalCount + PerRow - 1) / PerRow;
        var dragonRows = (ToyArt.DragonCount + PerRow - 1) / PerRow;
        var dragonGroup = Group(list, "Dragon", DragonPanelColor, EggStageArt.MysteryDragonEgg.Value, DragonGroupBottom, dragonRows, new CategoryEgg { Toys = toys, Dragon = true });
        var normalGroup = Group(list, "Normal", NormalPanelColor, Icons.MysteryEgg.Value, DragonGroupBottom + GroupHeight(dragonRows) + GroupGap, normalRows, new CategoryEgg { Toys = toys });

        var normalButtons = new SceneObject[ToyArt.NormalCount];
        for (var n = 0; n < normalButtons.Length; n++)
        {
            normalButtons[n] = ToyButton(normalGroup, $"Toy{n}", TilePosition(n, normalRows), ToyArt.NormalPortrait(n), Icons.MysteryEgg.Value, toys.NormalToys, n);
        }

        var dragonButtons = new SceneObject[ToyArt.DragonCount];
        for (var n = 0; n < dragonButtons.Length; n++)
        {
            dragonButtons[n] = ToyButton(dragonGroup, $"Toy{n}", TilePosition(n, dragonRows), ToyArt.DragonPortrait(n), EggStageArt.MysteryDragonEgg.Value, toys.DragonToys, n);
        }

        toys.NormalButton = normalButtons;
        toys.DragonButton = dragonButtons;

        // The bottom bar: its lower edge is lifted above the banner, and its buttons with it.
        var bottom = new SceneObject("Bottom", list);
        var rect = bottom.Add(new UiRect().Stretch());
        toys.Bottom = rect;
        toys.BackToHome = UiKit.Button(bottom, "BackToHome", Icons.Home.Value, UiKit.BottomLeft, new Vector2(24f, BarMargin), new Vector2(BarButton, BarButton), toys.Home);
        toys.BackToHome.Add(new BackKeyButton());

        var icons = OtherGames.Icons();
        var shelf = GamesShelf(bottom, icons.Length);
        var images = new UiImage[icons.Length];
        for (var i = 0; i < icons.Length; i++)
        {
            var x = ShelfPadding + ShelfLabelWidth + i * (ShelfIcon + ShelfGap);
            var tile = UiKit.Box(shelf, $"Tile{i}", UiKit.BottomLeft, new Vector2(x - 3f, ShelfBase - 3f), new Vector2(ShelfIcon + 6f, ShelfIcon + 6f));
            tile.Add(new UiImage { Color = Color.White, CornerRadius = 22f, BlocksPresses = false });
            var game = UiKit.Button(shelf, $"Game{i}", null, UiKit.BottomLeft, new Vector2(x, ShelfBase), new Vector2(ShelfIcon, ShelfIcon), toys.Games, i);
            images[i] = game.Get<UiImage>()!;
        }

        toys.NewGames = images;
        toys.GamesIcon = icons;
        toys.GamesLink = OtherGames.Links(engine);
    }

    private static float GroupHeight(int rows) => rows * Tile + (rows - 1) * TileGap + 2f * GroupPadding;

    // The shelf's lower edge sits 4 units above the bar's, its top at most at the dragon group's
    // lower edge once the bar is lifted above the banner (90 units).
    private const float ShelfIcon = 84f;
    private const float ShelfPadding = 14f;
    private const float ShelfGap = 12f;
    private const float ShelfPlank = 12f;
    private const float ShelfBase = ShelfPlank + 6f;
    private const float ShelfLabelWidth = 104f;
    private static readonly Color ShelfColor = Color.FromHex(0xD8F3EA).WithAlpha(0.95f);
    private static readonly Color PlankColor = Color.FromHex(0xC98B5A);

    /// <summary>
    /// The shelf of the studio's other games at the bottom right: a panel of its own colour with a
    /// wooden plank under the games and a "More games" label, set well apart from the toys.
    /// </summary>
    private static SceneObject GamesShelf(SceneObject bottom, int games)
    {
        var width = 2f * ShelfPadding + ShelfLabelWidth + games * ShelfIcon + (games - 1) * ShelfGap;
        var height = ShelfBase + ShelfIcon + 8f;
        var shelf = UiKit.Box(bottom, "Shelf", UiKit.BottomRight, new Vector2(-24f, 4f), new Vector2(width, height));
        shelf.Add(new UiImage { Color = ShelfColor, CornerRadius = 26f, BlocksPresses = false });
        var plank = UiKit.Box(shelf, "Plank", UiKit.BottomCenter, new Vector2(0f, 4f), new Vector2(width - 16f, ShelfPlank));
        plank.Add(new UiImage { Color = PlankColor, CornerRadius = 6f, BlocksPresses = false });
        UiKit.Text(shelf, "Label", "More\ngames", 26f, UiKit.BottomLeft, new Vector2(ShelfPadding - 4f, ShelfBase), new Vector2(ShelfLabelWidth, ShelfIcon), Color.FromHex(0x2E7D6B));
        return shelf;
    }

    /// <summary>A rounded group panel with its lower edge at <paramref name="bottom"/> and its badge on the left; buttons go inside it.</summary>
    private static SceneObject Group(SceneObject list, string name, Color color, Picture badge, float bottom, int rows, CategoryEgg category)
    {
        var width = PerRow * Tile + (PerRow - 1) * TileGap + 2f * GroupPadding;
        var panel = UiKit.Box(list, name, UiKit.BottomCenter, new Vector2(40f, bottom), new Vector2(width, GroupHeight(rows)));
        panel.Add(new UiImage { Color = color, CornerRadius = 32f });
        // The big egg beside the row opens the row's next locked toy.
        var egg = UiKit.Button(panel, "Badge", badge, new Vector2(0f, 0.5f), new Vector2(-124f, 0f), new Vector2(104f, 104f), category.Press);
        egg.Add(category);
        return panel;
    }

    /// <summary>The centre of toy <paramref name="n"/>'s tile in a group of <paramref name="rows"/> rows, filled row by row from the top.</summary>
    private static Vector2 TilePosition(int n, int rows)
    {
        var column = n % PerRow;
        var row = n / PerRow;
        return new Vector2((column - (PerRow - 1) * 0.5f) * (Tile + TileGap), ((rows - 1) * 0.5f - row) * (Tile + TileGap));
    }

    /// <summary>
    /// A toy's button: child 0 the toy's portrait and child 1 its lit frame (both tagged "Toys", the
    /// unlocked look), then the mystery egg and the lock (the locked look).
    /// </summary>
    private static SceneObject ToyButton(SceneObject group, string name, Vector2 position, Picture portrait, Picture mystery, Action<int> onClick, int index)
    {
        var button = UiKit.Button(group, name, null, UiKit.Center, position, new Vector2(Tile, Tile), onClick, index, TileColor);
        button.Get<UiImage>()!.CornerRadius = 26f;
        var toy = UiKit.Image(button, "Toy", portrait, UiKit.Center, Vector2.Zero, new Vector2(Tile - 10f, Tile - 10f));
        toy.Tag = "Toys";
        toy.Active = false;
        var frame = UiKit.Image(button, "Frame", EggStageArt.LitFrame.Value, UiKit.Center, Vector2.Zero, new Vector2(Tile, Tile));
        frame.Tag = "Toys";
        frame.Active = false;
        UiKit.Image(button, "Mystery", mystery, UiKit.Center, new Vector2(0f, 4f), new Vector2(Tile - 28f, Tile - 28f));
        UiKit.Image(button, "Lock", Icons.Lock.Value, UiKit.BottomRight, new Vector2(-2f, 2f), new Vector2(46f, 46f));
        foreach (var child in button.Children)
        {
            child.Get<UiImage>()!.BlocksPresses = false;
        }

        return button;
    }

    /// <summary>The rewarded-video offer: a card (child 0) whose child 1 shows the toy; watch and close.</summary>
    private static SceneObject BuildRewardPanel(SceneObject canvas, ManageToys toys)
    {
        var panel = UiKit.Panel(canvas, "PanelAds", Color.FromHex(0x2A1F3D).WithAlpha(0.6f));
        panel.Active = false;
        panel.Add(new ModalPanel { OnBack = toys.CloseAds });
        var card = UiKit.Box(panel, "Card", UiKit.Center, Vector2.Zero, new Vector2(560f, 460f));
        card.Add(new UiImage { Color = Color.FromHex(0xFFF6FB), CornerRadius = 44f });
        UiKit.Image(card, "Glow", EggStageArt.Sparkle.Value, UiKit.Center, new Vector2(0f, 60f), new Vector2(300f, 300f), Color.White.WithAlpha(0.8f));
        UiKit.Image(card, "Toy", null, UiKit.Center, new Vector2(0f, 60f), new Vector2(220f, 220f));
        UiKit.Button(card, "Watch", Icons.WatchVideo.Value, UiKit.BottomCenter, new Vector2(0f, 24f), new Vector2(150f, 150f), toys.OpenAds)
            .Add(new Animator(PulseGraph()));
        UiKit.Button(card, "Close", Icons.Close.Value, UiKit.TopRight, new Vector2(24f, 24f), new Vector2(96f, 96f), toys.CloseAds);
        toys.NoVideoNote = UiKit.Note(card, "NoVideo", UiKit.Center, new Vector2(0f, -30f), 480f);
        return panel;
    }

    private static AnimatorGraph PulseGraph()
    {
        var pulse = new AnimationClip("Pulse", 1.1f, true,
        [
            new AnimationTrack("", AnimatedProperty.Scale, [Keyframe.At(0f, 1f, 1f, 1f), Keyframe.At(0.55f, 1.09f, 1.09f, 1f), Keyframe.At(1.1f, 1f, 1f, 1f)]),
        ]);
        return new AnimatorGraph([new AnimatorState("Pulse", pulse)], [], [], []);
    }
}
