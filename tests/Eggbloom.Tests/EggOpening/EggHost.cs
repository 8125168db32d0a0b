using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.EggOpening;

/// <summary>The egg scene under the headless host, with helpers to play an egg the way a child does.</summary>
internal sealed class EggHost
{
    /// <summary>A screen point over the sky, away from the egg and the buttons: sweeps start and end here.</summary>
    public const float SkyY = 640f;

    private EggHost(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Eggs Eggs => Host.Engine.BehavioursOf<Eggs>().Single();

    public ManageToys Toys => Host.Engine.BehavioursOf<ManageToys>().Single();

    public IPreferences Preferences => Host.Preferences;

    /// <summary>Starts the egg scene; the class-wide flags are set as a previous scene would leave them.</summary>
    /// <remarks>With <paramref name="ads"/>, consent is given and the scene's ad manager uses that SDK.</remarks>
    public static EggHost Start(IPreferences? preferences = null, bool openList = false, bool nextSkins = false, int eggKind = 0, int screenHeight = 720, IAdSdk? ads = null)
    {
        preferences ??= new MemoryPreferences();
        if (ads is not null)
        {
            preferences.SetInt("GDPR", 1);
        }

        var host = EggbloomGame.Headless(new HeadlessOptions
        {
            Preferences = preferences,
            ScreenWidth = screenHeight * 16 / 9,
            ScreenHeight = screenHeight,
        }, scene: SceneNames.Eggs);
        if (ads is not null)
        {
            host.Engine.SetService(ads);
        }

        ManageToys.OpenList = openList;
        ManageToys.NextSkins = nextSkins;
        ManageToys.LengthEggsControlle = eggKind;
        host.Step();
        return new EggHost(host);
    }

    /// <summary>Helpers over a host already running the egg scene (reached from the menu, say).</summary>
    public static EggHost Attach(HeadlessHost host) => new(host);

    /// <summary>A fresh install, list open, normal toy <paramref name="n"/> chosen, the loading logo gone.</summary>
    public static EggHost WithNormalEgg(int n, IPreferences? preferences = null)
    {
        var h = Start(preferences, openList: true);
        h.Host.TapUi($"Canvas/ListToys/Normal/Toy{n}");
        h.Host.StepSeconds(1.1f);
        return h;
    }

    public SceneObject CurrentEgg => Eggs.Egg[ManageToys.LengthEggsControlle];

    public Vector2 ScreenPoint(Vector3 world)
    {
        var p = Host.Engine.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Shell pieces still on the egg.</summary>
    public List<SceneObject> Pieces() => [.. CurrentEgg.Children.Skip(1)];

    /// <summary>The point of a piece's skin that leans most toward the viewer: where a finger lands on it.</summary>
    public Vector3 SurfacePoint(SceneObject piece)
    {
        var egg = CurrentEgg.Position;
        var toCamera = Vector3.Normalize(Host.Engine.MainCamera!.Object.Position - egg);
        var outward = Vector3.Normalize(Vector3.Normalize(piece.Position - egg) + toCamera * 0.6f);
        var mesh = piece.Get<MeshView>()!.Mesh!;
        var toWorld = piece.LocalToWorld;
        var best = piece.Position;
        var bestReach = float.MinValue;
        foreach (var v in mesh.Positions)
        {
            var w = Vector3.Transform(v, toWorld);
            var reach = Vector3.Dot(w - egg, outward);
            if (reach > bestReach)
            {
                best = w;
                bestReach = reach;
            }
        }

        return best;
    }

    /// <summary>The piece whose skin faces the camera most, or null when none faces it.</summary>
    public SceneObject? FrontPiece()
    {
        var egg = CurrentEgg.Position;
        var camera = Host.Engine.MainCamera!.Object.Position;
        SceneObject? best = null;
        var bestDot = 0.15f;
        foreach (var p in Pieces())
        {
            var surface = SurfacePoint(p);
            var d = Vector3.Dot(Vector3.Normalize(surface - egg), Vector3.Normalize(camera - surface));
            if (d > bestDot)
            {
                best = p;
                bestDot = d;
            }
        }

        return best;
    }

    /// <summary>Holds a still finger on the piece nearest the viewer until one piece comes off, then lifts it.</summary>
    public void KnockOffOne()
    {
        var before = Eggs.LengthOfEggs;
        var piece = FrontPiece() ?? throw new InvalidOperationException("no piece faces the camera");
        Host.PointerDown(ScreenPoint(SurfacePoint(piece)));
        for (var i = 0; i < 30 && Eggs.LengthOfEggs == before; i++)
        {
            Host.Step();
        }

        Host.PointerUp();
        Host.Step();
        if (Eggs.LengthOfEggs == before)
        {
            throw new InvalidOperationException($"holding on {piece.Name} knocked nothing off");
        }
    }

    /// <summary>A sideways sweep over the sky that turns the egg by a quarter or so.</summary>
    public void TurnEgg(float pixels = 330f)
    {
        var from = new Vector2(800f, SkyY);
        Host.PointerDown(from);
        Host.Step();
        for (var i = 1; i <= 12; i++)
        {
            Host.PointerMove(from + new Vector2(-pixels * i / 12f, 0f));
            Host.Step();
        }

        // Let the smoothing catch up before lifting.
        Host.Step(40);
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Knocks every shell piece off, turning the egg whenever no piece faces the viewer.</summary>
    public void KnockOffAllPieces() => KnockOffUntil(0);

    /// <summary>Knocks shell pieces off until <paramref name="left"/> remain on the egg.</summary>
    public void KnockOffUntil(int left)
    {
        for (var guard = 0; Eggs.LengthOfEggs > left + 1; guard++)
        {
            if (guard > 200)
            {
                throw new InvalidOperationException($"still {Eggs.LengthOfEggs - 1} pieces on the egg: {string.Join(", ", Pieces().Select(p => p.Name))}");
            }

            if (FrontPiece() is null)
            {
                TurnEgg();
            }
            else
            {
                KnockOffOne();
            }
        }
    }

    /// <summary>Presses on a world point, holds for a few frames, lifts.</summary>
    public void TouchAt(Vector3 world, int frames = 6)
    {
        Host.PointerDown(ScreenPoint(world));
        Host.Step(frames);
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>The screen point of the bare chocolate's front, toward the viewer.</summary>
    public Vector3 ChocolateFront => Eggs.Candy.Position + new Vector3(0f, 0.15f, -0.6f);

    public Vector3 CandyFront => Eggs.Candy.Position + new Vector3(0f, 0f, -0.3f);

    /// <summary>Plays the current egg until its toy is revealed.</summary>
    public void OpenWholeEgg()
    {
        KnockOffAllPieces();
        TouchAt(ChocolateFront);
        Host.StepSeconds(2f);
        TouchAt(CandyFront);
        Host.StepSeconds(2.2f);
    }

    public int ClipsPlayed(string name) => Host.Audio.Played.Count(c => c == name);
}
