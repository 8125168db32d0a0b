/*
 * Runs the whole flight scene in a headless host and checks the flow around the dragon: home
 * screen, endless world, pause, restart, advertisements, game over panel and camera shake.
 * FlightHost.Start gives each test a scene that begins either on the home screen or in flight, and
 * the tests then press real buttons and step time. Several tests set the static DragonOver flag
 * themselves to end a flight without a crash. Static flags such as OpenList and ShowAds carry
 * state across a scene load, so their values matter between steps. Delays are tested from both
 * sides, with one check just before and one just after.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;

namespace Eggbloom.Tests.Flight;

public sealed class FlightGameTests
{
    [Fact]
    public void From_the_menu_flag_the_home_screen_stays_up_and_turns_until_play()
    {
        var f = FlightHost.Start(home: true);
        var castle = f.Game.DragonCastle;
        var halo = f.Game.Transparent;
        var castleYaw = castle.LocalRotation;
        var haloRoll = halo.LocalRotation;

        f.Host.StepSeconds(3f);

        Assert.True(f.Host.Require("Canvas/PanelHome").ActiveInTree);
        Assert.False(f.Host.Require(FlightHost.Games).ActiveInTree);
        Assert.False(f.DragonObject.Active);
        // No group or tile may exist yet: the world is built only when play is pressed.
        Assert.Empty(f.Groups);
        Assert.Empty(f.Tiles);
        // 40° a second about y (negative), 20° a second about z (negative).
        var turned = Quaternion.Inverse(castleYaw) * castle.LocalRotation;
        Assert.Equal(-40f * 3f, SignedAngle(turned, Vector3.UnitY), 0);
        Assert.Equal(-20f * 3f, SignedAngle(Quaternion.Inverse(haloRoll) * halo.LocalRotation, Vector3.UnitZ), 0);

        f.Host.TapUi("Canvas/PanelHome/Play");

        Assert.False(ManageFlappyDragon.OpenMenu);
        Assert.True(f.DragonObject.ActiveInTree);
        Assert.True(f.Game.Rock.ActiveInTree);
        Assert.True(f.Host.Require(FlightHost.Games).ActiveInTree);
        Assert.False(f.Host.Require("Canvas/PanelMenu").ActiveInTree);
        // Checked straight after the tap, so the first tile and the first group have to be there
        // from the start and not from a timer.
        Assert.Equal(ManageFlappyDragon.FirstTileX, Assert.Single(f.Tiles).Position.X);
        Assert.Equal(9f, Assert.Single(f.Groups).Position.X);
        var stillCastle = castle.LocalRotation;
        f.Host.Step(30);
        Assert.Equal(stillCastle, castle.LocalRotation); // the turning stops with the flight
    }

    [Fact]
    public void After_a_restart_the_flight_starts_at_once_with_its_first_group_at_nine()
    {
        var f = FlightHost.Start(home: false);

        Assert.True(f.DragonObject.ActiveInTree);
        Assert.True(f.Game.Rock.ActiveInTree);
        Assert.False(f.Host.Require("Canvas/PanelHome").ActiveInTree);
        var group = Assert.Single(f.Groups);
        Assert.Equal(9f, group.Position.X);
        Assert.Equal(ManageFlappyDragon.FirstTileX, Assert.Single(f.Tiles).Position.X);
        Assert.Same(f.Tiles[0], f.Game.LastTile);
    }

    [Theory]
    [InlineData(1ul)]
    [InlineData(77ul)]
    public void The_endless_world_adds_groups_every_timer_at_heights_minus_two_to_one_and_removes_what_it_passed(ulong seed)
    {
        var f = FlightHost.Start(seed: seed);
        f.MakeUntouchable();
        var seen = new Dictionary<SceneObject, Vector3>();
        var liveGroups = 0;
        var liveTiles = 0;
        var tilesAdded = 0;
        var lastTile = f.Game.LastTile;
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            foreach (var g in f.Groups)
            {
                // TryAdd keeps the position from the first sighting, and the entry outlives the
                // group's removal, so the dictionary ends up as the full record of placements.
                seen.TryAdd(g, g.Position);
            }

            liveGroups = Math.Max(liveGroups, f.Groups.Count);
            liveTiles = Math.Max(liveTiles, f.Tiles.Count);
            f.Host.Step();
            if (f.Game.LastTile != lastTile)
            {
                tilesAdded++;
                // A new tile must join the previous one exactly one tile width further on; a gap
                // or an overlap fails here.
                Assert.Equal(lastTile!.Position.X + ManageFlappyDragon.TileWidth, f.Game.LastTile!.Position.X, 3);
                lastTile = f.Game.LastTile;
            }
        }

        // Sorting by x gives the order of placement, since the order of a dictionary is not to be
        // relied on.
        var placed = seen.Values.OrderBy(p => p.X).ToList();
        Assert.True(placed.Count >= 50, $"only {placed.Count} groups in two minutes");
        for (var i = 0; i < placed.Count; i++)
        {
            // The expected places are 9, 13, 17 and so on. The comparison is exact, so a spacing
            // that drifted with frame times would fail.
            Assert.Equal(9f + (4f * i), placed[i].X);
        }

        Assert.All(placed, p => Assert.InRange(p.Y, -2f, 1f));
        // Heights are whole steps, and over this many groups all four have to turn up.
        Assert.Equal([-2f, -1f, 0f, 1f], placed.Select(p => p.Y).Distinct().Order());
        Assert.True(tilesAdded >= 9, $"{tilesAdded} tiles added");

        // The remover behind the camera keeps the world small: a few groups and tiles at a time.
        Assert.InRange(liveGroups, 4, 8);
        // These are peak counts over two minutes: the lower bound shows that the world is filled
        // ahead, the upper one that old tiles do go.
        Assert.InRange(liveTiles, 2, 3);
    }

    [Fact]
    public void Pause_freezes_obstacle_creation_and_resuming_brings_the_next_group_on_time_without_a_burst()
    {
        var f = FlightHost.Start();
        f.MakeUntouchable();
        f.Host.StepSeconds(1f);
        // The due time is on the game clock, which stands still during a pause, so it remains
        // valid after resuming.
        var due = f.Game.NextGroupAt;
        var before = f.Groups.Count;

        f.Host.TapUi(FlightHost.PauseButton);
        Assert.Equal(0f, f.Engine.Time.Scale);
        Assert.True(f.Host.Require(FlightHost.PausePanel).ActiveInTree);
        var frozenAt = f.Engine.Time.Now;
        var dragonX = f.DragonObject.Position.X;
        // Ten seconds of frames would cover several groups if the timer ran on real time.
        f.Host.StepSeconds(10f);
        Assert.Equal(before, f.Groups.Count);
        Assert.Equal(frozenAt, f.Engine.Time.Now);
        Assert.Equal(dragonX, f.DragonObject.Position.X);

        f.Host.Back(); // the back key resumes, as the play button does
        f.Host.Step();
        Assert.Equal(1f, f.Engine.Time.Scale);
        Assert.False(f.Host.Require(FlightHost.PausePanel).ActiveInTree);
        f.StepUntil(() => f.Groups.Count > before, 400, "the next group");
        // The group may be late by one frame at most, because the timer is looked at once a frame;
        // the tiny extra absorbs rounding.
        Assert.InRange(f.Engine.Time.Now - due, 0.0, 1.0 / 60.0 + 1e-6);
        f.Host.Step(30);
        // Half a second later there is still just one new group, so the pause has not built up a
        // backlog.
        Assert.Equal(before + 1, f.Groups.Count);
    }

    [Theory]
    [InlineData("Canvas/PanelPause/Card/Home", SceneNames.Eggs)]
    [InlineData("Canvas/PanelPause/Card/Restart", SceneNames.FlyingDragon)]
    public void Home_and_restart_from_the_pause_panel_set_time_going_again_and_leave_after_a_second(string button, string scene)
    {
        var f = FlightHost.Start();
        f.Host.TapUi(FlightHost.PauseButton);
        // Cleared first, so that the value checked below comes from this press: Home sets it and
        // Restart leaves it alone.
        ManageToys.OpenList = false;

        f.Host.TapUi(button);

        Assert.Equal(scene == SceneNames.Eggs, ManageToys.OpenList);
        Assert.Equal(1f, f.Engine.Time.Scale);
        Assert.True(f.Host.Require("Canvas/LoadingLogo").ActiveInTree);
        // The load comes one second after the press: at 0.9 seconds the old scene still runs, and
        // at 1.1 the new one has replaced it.
        f.Host.StepSeconds(0.9f);
        Assert.Equal(SceneNames.FlyingDragon, f.Host.SceneName);
        Assert.True(f.Game.Object.Engine is not null);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(scene, f.Host.SceneName);
        if (scene == SceneNames.FlyingDragon)
        {
            Assert.Single(f.Groups); // the reloaded scene flies at once
        }
    }

    [Fact]
    public void Restart_offers_the_interstitial_at_every_second_press_only_when_one_is_loaded()
    {
        var f = FlightHost.Start();
        var shown = new List<int>();
        for (var restart = 1; restart <= 6; restart++)
        {
            // Loaded at restarts 2 and 6, not at restart 4.
            if (restart is 2 or 6)
            {
                // The last entry is the newest interstitial, the one that the coming restart could
                // show.
                f.Ads.Interstitials[^1].RaiseLoaded();
            }

            var shows = f.Ads.Calls.Count(c => c.StartsWith("show interstitial", StringComparison.Ordinal));
            // Ends the flight directly; the wait that follows brings up the game over panel with
            // its restart button.
            ManageFlappyDragon.DragonOver = true;
            f.Host.StepSeconds(2.1f);
            f.Host.TapUi("Canvas/PanelGameOver/Bottom/Restart");
            if (f.Ads.Calls.Count(c => c.StartsWith("show interstitial", StringComparison.Ordinal)) > shows)
            {
                shown.Add(restart);
            }

            // The counter goes 1, 0, 1, 0 and returns to 0 even at restart 4, where nothing was
            // loaded. The missed turn is not made up at restart 5, and the next chance is restart
            // 6.
            Assert.Equal(restart % 2, ManageFlappyDragon.ShowAds);
            f.Host.StepSeconds(1.1f);
            Assert.Equal(SceneNames.FlyingDragon, f.Host.SceneName);
        }

        Assert.Equal([2, 6], shown);
    }

    [Theory]
    [InlineData(3, 5, 5)]
    [InlineData(5, 5, 5)] // equal: left as it is
    [InlineData(7, 5, 7)]
    [InlineData(0, 0, 0)]
    public void The_game_over_panel_shows_two_seconds_after_the_end_with_the_score_and_the_best(int score, int best, int shownBest)
    {
        var prefs = new MemoryPreferences();
        // Stored before the scene starts, as a best score from earlier flights would be.
        prefs.SetInt("BestScore", best);
        var f = FlightHost.Start(preferences: prefs);
        prefs.SetInt("Score", score);
        ManageFlappyDragon.DragonOver = true; // as the dragon does at the end of a flight

        f.Host.StepSeconds(1.9f);
        Assert.False(f.Host.Require(FlightHost.GameOver).ActiveInTree);
        // The stored best must not change before the panel appears, even when the new score beats
        // it.
        Assert.Equal(best, prefs.GetInt("BestScore"));
        f.Host.StepSeconds(0.2f);

        Assert.True(f.Host.Require(FlightHost.GameOver).ActiveInTree);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Game.Score.Text);
        Assert.Equal(shownBest.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Game.BestScore.Text);
        Assert.Equal(shownBest, prefs.GetInt("BestScore"));
    }

    [Fact]
    public void The_camera_shakes_around_where_the_flight_ended_and_comes_to_rest_there()
    {
        var f = FlightHost.Start();
        f.Host.StepSeconds(1f);
        ManageFlappyDragon.DragonOver = true;
        // One frame lets the game notice the end and set the centre of the shake, which is read
        // next.
        f.Host.Step();
        var centre = f.Game.ShakeCentre;
        var positions = new List<Vector3>();
        for (var i = 0; i < 40; i++)
        {
            f.Host.Step();
            positions.Add(f.Camera.Position);
        }

        Assert.All(positions, p =>
        {
            Assert.InRange(p.X, centre.X - 0.15f, centre.X + 0.15f);
            Assert.InRange(p.Y, centre.Y - 0.1f, centre.Y + 0.1f);
            // The shake moves the camera sideways and up or down, but its depth stays fixed.
            Assert.Equal(centre.Z, p.Z);
        });
        Assert.True(positions.Take(25).Distinct().Count() > 10, "the camera should jolt about while it shakes");
        f.Host.StepSeconds(2f);
        // The comparison is exact, so the camera has to be put back on the centre and not just
        // left near it.
        Assert.Equal(centre, f.Camera.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 50f, 50f)] // under the banner: lifted, x to 0
    [InlineData(30f, 10f, 50f, 50f)]
    [InlineData(30f, 80f, 50f, 80f)] // already above it: left alone
    public void The_bottom_row_is_lifted_above_the_banner_only_when_lower(float x, float y, float banner, float expectedY)
    {
        var f = FlightHost.Start(beforeFirstFrame: h =>
        {
            // The row and the banner height are set before the first frame, so they are in place
            // when the scene lays itself out.
            h.Require("Canvas/PanelGameOver/Bottom").Get<UiRect>()!.AnchoredPosition = new Vector2(x, y);
            AdsManager.instance!.HeightBanner = banner;
        });

        var bottom = f.Game.Bottom.AnchoredPosition;
        Assert.Equal(expectedY, bottom.Y);
        // An unchanged y means the row was left alone and keeps its x. A lifted row goes to x 0:
        // (30, 10) with a banner of 50 becomes (0, 50), while (30, 80) stays.
        Assert.Equal(expectedY == y ? x : 0f, bottom.X);
    }

    [Fact]
    public void Losing_the_window_pauses_a_running_flight_but_not_the_home_screen()
    {
        var home = FlightHost.Start(home: true);
        home.Host.SetAppPaused(true);
        // With no flight running, time goes on and the pause panel stays closed.
        Assert.Equal(1f, home.Engine.Time.Scale);
        Assert.False(home.Host.Require(FlightHost.PausePanel).ActiveInTree);

        var f = FlightHost.Start();
        f.Host.SetAppPaused(true);
        Assert.Equal(0f, f.Engine.Time.Scale);
        Assert.True(f.Host.Require(FlightHost.PausePanel).ActiveInTree);
        f.Host.SetAppPaused(false);
        Assert.Equal(0f, f.Engine.Time.Scale); // the child resumes with the play button
    }

    /// <summary>
    /// Gives the turn about the axis in degrees, from -180 to 180. It suits a rotation that is
    /// about that axis alone.
    /// </summary>
    private static float SignedAngle(Quaternion q, Vector3 axis)
    {
        // W is the cosine of half the angle. The clamp keeps a value rounded slightly past 1 from
        // turning into NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * 180f / MathF.PI;
        var sign = Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis) < 0f ? -1f : 1f;
        angle *= sign;
        // A quaternion and its negative are the same rotation, so -120 degrees may also arrive as
        // W = -0.5 with a positive axis part. That gives 240, and taking off 360 brings it back to
        // -120.
        return angle > 180f ? angle - 360f : angle < -180f ? angle + 360f : angle;
    }
}
