/*
 * Plays the coloring book through ColoringHost, which taps the real buttons and regions of the
 * scene in a headless host, then checks what is shown, stored and vibrated. A region's colour
 * lives in three places: the fill and Name of the open picture's child, an integer in the
 * preferences, and the fill on the selection button. Opening a picture reads the store, painting
 * changes the open picture, and Save carries it to the store and the button. Region taps take
 * effect on a physics step, so frames must run between a tap and its check. Stored values are
 * seeded before Start, because the buttons are coloured from them as the scene opens.
 */
using System.Numerics;
using Eggbloom.Game;
using Eggbloom.Platform;
using Eggbloom.Tests.Storage;

namespace Eggbloom.Tests.Coloring;

/// <summary>Choosing, painting, erasing, saving and leaving pictures of the coloring book.</summary>
public sealed class ColoringBookTests
{
    /// <summary>
    /// The numbers are joined without separator or padding, so keys stay distinct only while the
    /// picture number has one digit: picture 31, region 0 would also give Coloring310. Changing the
    /// form would orphan colours already saved.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "Coloring05")]
    [InlineData(3, 10, "Coloring310")]
    [InlineData(2, 7, "Coloring27")]
    [InlineData(0, 12, "Coloring012")]
    public void Region_keys_are_the_prefix_then_picture_then_region(int picture, int region, string key) =>
        Assert.Equal(key, ManageColoring.Key(picture, region));

    [Theory]
    [InlineData(0, 5, "Coloring05", 6)]
    [InlineData(3, 10, "Coloring310", 12)]
    public void Saving_a_painted_region_writes_its_key_in_the_stored_form(int picture, int region, string key, int color)
    {
        var prefs = new MemoryPreferences();
        var h = ColoringHost.Start(prefs).Open(picture);
        h.ChooseColor(color);
        h.TapRegion(region);
        h.TapUi("Save");
        Assert.Equal(color, prefs.GetInt(key));
        // Save writes a key for each region, painted or not, so the store holds RegionCount
        // entries and a single one is non-zero.
        Assert.Equal(h.Art(picture).RegionCount, prefs.Values.Count);
        Assert.Single(prefs.Values, kv => kv.Value != 0);
    }

    [Fact]
    public void The_scene_opens_on_the_selection_with_every_picture_button_in_region_order()
    {
        var h = ColoringHost.Start();
        Assert.True(h.Book.PanelSelection.Active);
        Assert.False(h.Book.PanelColoring.Active);
        Assert.InRange(h.Book.ButtonColoring.Length, 8, ColoringPictures.MaxPictures);
        Assert.Equal(h.Book.ButtonColoring.Length, h.Book.ListColoring.Length);
        for (var p = 0; p < h.Book.ButtonColoring.Length; p++)
        {
            // Children stand in region order on both the button and the picture, so a child's
            // index serves as its region number everywhere else in these tests.
            Assert.Equal(h.Art(p).RegionCount, h.Book.ButtonColoring[p].ChildCount);
            Assert.Equal(h.Art(p).RegionCount, h.Book.ListColoring[p].ChildCount);
            Assert.Equal($"SelectColoring({p})", h.Book.ButtonColoring[p].Get<UiButton>()!.BoundTo);
        }

        Assert.True(h.Book.PaletteColors.Length >= 13);
        Assert.Equal(Color.White, h.Book.PaletteColors[0]);
        // Index 0 is the white blank and has no button of its own, so the list of buttons is one
        // shorter than the list of colours.
        Assert.Equal(h.Book.PaletteColors.Length - 1, h.Book.ListPalette.Length);
    }

    [Fact]
    public void A_region_never_saved_is_blank_on_the_picture_and_on_its_button()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ManageColoring.Key(1, 0), 4);
        var h = ColoringHost.Start(prefs);
        Assert.Equal(h.Palette(4), h.ButtonFill(1, 0));
        Assert.Equal(h.Palette(0), h.ButtonFill(1, 1));
        Assert.Equal(h.Palette(0), h.ButtonFill(0, 0));

        h.Open(1);
        Assert.Equal(h.Palette(4), h.Fill(0));
        // The Name holds the palette index as text. It is separate from the fill, so both are
        // checked.
        Assert.Equal("4", h.Region(0).Name);
        for (var r = 1; r < h.Picture.ChildCount; r++)
        {
            Assert.Equal(h.Palette(0), h.Fill(r));
            Assert.Equal("0", h.Region(r).Name);
        }
    }

    [Fact]
    public void A_tap_paints_one_region_on_the_next_physics_step_and_vibrates_once()
    {
        var h = ColoringHost.Start().Open(5);
        h.ChooseColor(3);
        // Counted after the colour is chosen, because a palette tap vibrates too.
        var before = h.Haptics;
        h.Host.PointerDown(h.ScreenPoint(h.Art(5).Centres[4]));
        h.Host.Step();
        Assert.Equal(h.Palette(0), h.Fill(4)); // the press is only noted in its frame
        h.Host.PointerUp();
        // One frame need not contain a physics step; three give the noted press time to be
        // handled.
        h.Host.Step(3);
        Assert.Equal(h.Palette(3), h.Fill(4));
        Assert.Equal("3", h.Region(4).Name);
        Assert.Equal(before + 1, h.Haptics);
        // Counting the fills that differ from blank shows that no neighbour was painted along with
        // region 4.
        Assert.Equal(1, Enumerable.Range(0, h.Picture.ChildCount).Count(r => h.Fill(r) != h.Palette(0)));
    }

    [Fact]
    public void A_fill_answers_with_a_splash_where_the_finger_landed_and_the_saved_button_pops_on_return()
    {
        var h = ColoringHost.Start().Open(4);
        Assert.False(h.Book.Splash.Playing);
        h.ChooseColor(9);
        var centre = ColoringScene.ToWorld(h.Art(4).Centres[2]);
        h.Host.Tap(h.ScreenPoint(h.Art(4).Centres[2]));
        h.Host.Step(2);
        Assert.True(h.Book.Splash.Playing);
        // The splash is compared in world units, so the sheet centre went through ToWorld first;
        // the small tolerance allows for the trip to screen and back.
        Assert.True(Vector2.Distance(centre, new Vector2(h.Book.Splash.Object.Position.X, h.Book.Splash.Object.Position.Y)) < 0.05f);
        h.Host.StepSeconds(PaintSplash.Duration + 0.1f);
        Assert.False(h.Book.Splash.Playing);

        h.TapUi("Save");
        Assert.True(h.Book.SavedPop.Playing);
        // Both cards are fetched before Return, so the same objects can be watched as the
        // selection comes back.
        var card = h.Host.Require($"{ColoringHost.Selection}/Card4").Get<UiPop>()!;
        var other = h.Host.Require($"{ColoringHost.Selection}/Card3").Get<UiPop>()!;
        h.TapUi("Return");
        Assert.True(card.Playing);
        Assert.False(other.Playing);
        h.Host.Step(5);
        // Five frames in, the card must be visibly larger, so a pop that plays without scaling
        // anything would fail.
        Assert.True(card.Object.LocalScale.X > 1.05f);
        h.Host.StepSeconds(UiPop.Duration + 0.1f);
        // Equality is exact: the pop has to end by restoring a scale of one, not merely close to
        // it, or cards would drift in size.
        Assert.Equal(Vector3.One, card.Object.LocalScale);
    }

    [Fact]
    public void Holding_and_dragging_over_other_regions_paints_only_where_the_press_landed()
    {
        var h = ColoringHost.Start().Open(0);
        h.ChooseColor(2);
        var art = h.Art(0);
        // The drag starts in region 0 and is released in region 4, twenty moves later, so painting
        // at the release point or along the way would show.
        h.Host.Drag(h.ScreenPoint(art.Centres[0]), h.ScreenPoint(art.Centres[4]), 20);
        h.Host.Step(3);
        Assert.Equal(h.Palette(2), h.Fill(0));
        Assert.Equal(1, Enumerable.Range(0, h.Picture.ChildCount).Count(r => h.Fill(r) != h.Palette(0)));
    }

    [Fact]
    public void Painting_a_region_with_the_colour_it_has_gives_no_vibration_and_keeps_its_name()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ManageColoring.Key(2, 6), 5);
        var h = ColoringHost.Start(prefs).Open(2);
        h.ChooseColor(5);
        var before = h.Haptics;
        h.Region(6).Name = "5";
        h.TapRegion(6);
        Assert.Equal(before, h.Haptics);
        Assert.Equal("5", h.Region(6).Name);
        Assert.Equal(h.Palette(5), h.Fill(6));
    }

    [Fact]
    public void Erasing_paints_white_and_names_zero_and_erasing_white_gives_no_vibration()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ManageColoring.Key(4, 0), 7);
        var h = ColoringHost.Start(prefs).Open(4);
        h.TapUi("OutilGomme");
        Assert.True(h.Book.EraserActive);
        var before = h.Haptics;
        h.TapRegion(0);
        Assert.Equal(Color.White, h.Fill(0));
        Assert.Equal("0", h.Region(0).Name);
        Assert.Equal(before + 1, h.Haptics);

        // Region 0 is white from the erase just made and region 1 was never painted, so neither
        // tap changes a colour and the count stands still.
        h.TapRegion(0);
        h.TapRegion(1);
        Assert.Equal(before + 1, h.Haptics);
    }

    [Fact]
    public void The_brush_before_any_colour_paints_the_blank_index()
    {
        var h = ColoringHost.Start().Open(3);
        h.TapRegion(2);
        Assert.Equal("0", h.Region(2).Name); // no tool yet: nothing happens
        // The fill is set by hand, leaving the Name at 0, so that painting with the blank index
        // has a visible effect to check. On a region already blank it would look the same as doing
        // nothing.
        h.Region(2).Get<PolygonView>()!.Fill = h.Palette(6);
        h.TapUi("OutilPaint");
        h.TapRegion(2);
        Assert.Equal(0, h.Book.SelectedColor);
        Assert.Equal(h.Palette(0), h.Fill(2));
        Assert.Equal("0", h.Region(2).Name);
    }

    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    [InlineData(14, 13)]
    [InlineData(0, -1)]
    public void Choosing_a_palette_index_enlarges_its_button_only(int index, int enlarged)
    {
        var h = ColoringHost.Start().Open(0);
        // Another colour is chosen first, so button 4 has to shrink back when the second choice is
        // made.
        h.Book.Palette(5);
        h.Book.Palette(index);
        for (var i = 0; i < h.Book.ListPalette.Length; i++)
        {
            var expected = i == enlarged ? ManageColoring.SelectedScale : 1f;
            Assert.Equal(new Vector3(expected), h.Book.ListPalette[i].LocalScale);
        }

        Assert.True(h.Book.BrushActive);
    }

    [Fact]
    public void Palette_taps_vibrate_and_turn_the_brush_on_even_after_the_eraser()
    {
        var h = ColoringHost.Start().Open(0);
        h.TapUi("OutilGomme");
        // Taken after the eraser tap, so the difference is the palette tap alone.
        var before = h.Haptics;
        h.ChooseColor(8);
        Assert.Equal(before + 1, h.Haptics);
        Assert.True(h.Book.BrushActive);
        h.TapRegion(1);
        Assert.Equal(h.Palette(8), h.Fill(1)); // both flags set: the brush wins
    }

    [Fact]
    public void Save_stores_every_region_and_refreshes_only_the_open_pictures_button()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ManageColoring.Key(0, 0), 9);
        var h = ColoringHost.Start(prefs).Open(6);
        h.ChooseColor(4);
        h.TapRegion(3);
        h.ChooseColor(10);
        h.TapRegion(5);
        prefs.SetInt(ManageColoring.Key(0, 0), 2); // a store change the other button has not shown
        h.TapUi("Save");
        var art = h.Art(6);
        for (var r = 0; r < art.RegionCount; r++)
        {
            var expected = r == 3 ? 4 : r == 5 ? 10 : 0;
            Assert.Equal(expected, prefs.GetInt(ManageColoring.Key(6, r)));
            Assert.Equal(h.Palette(expected), h.ButtonFill(6, r));
        }

        // The button still shows 9 although the store now says 2, which proves that Save did not
        // recolour this other picture's button.
        Assert.Equal(h.Palette(9), h.ButtonFill(0, 0));

        // The note beside the buttons says the colours were taken.
        var note = h.Host.Require("Canvas/PanelColoring/KeptNote");
        Assert.True(note.ActiveInTree);
        Assert.Equal(ManageColoring.SavedText, note.Get<UiNote>()!.Line.Text);
    }

    [Fact]
    public void Save_after_start_over_stores_blank_everywhere_and_return_after_start_over_keeps_the_saved_colours()
    {
        var prefs = new MemoryPreferences();
        for (var r = 0; r < 6; r++)
        {
            // Regions 0 to 5 get colours 1 to 6, so region 2 holds 3, the value followed below.
            prefs.SetInt(ManageColoring.Key(7, r), r + 1);
        }

        var h = ColoringHost.Start(prefs).Open(7);
        h.TapUi("ReColoring");
        Assert.All(Enumerable.Range(0, h.Picture.ChildCount), r => Assert.Equal(h.Palette(0), h.Fill(r)));
        Assert.Equal(3, prefs.GetInt(ManageColoring.Key(7, 2))); // nothing stored yet
        h.TapUi("Return");
        Assert.Equal(h.Palette(3), h.ButtonFill(7, 2));
        h.Open(7);
        Assert.Equal(h.Palette(3), h.Fill(2));

        // Same start over, now followed by Save. The first six regions held non-zero colours until
        // here, so zeros in them show that the old values were overwritten.
        h.TapUi("ReColoring");
        h.TapUi("Save");
        for (var r = 0; r < h.Picture.ChildCount; r++)
        {
            Assert.Equal(0, prefs.GetInt(ManageColoring.Key(7, r)));
        }
    }

    [Fact]
    public void Return_stores_nothing_and_destroys_the_open_picture()
    {
        var prefs = new MemoryPreferences();
        var h = ColoringHost.Start(prefs).Open(1);
        h.ChooseColor(6);
        h.TapRegion(0);
        h.TapRegion(2);
        // Kept in a local because h.Picture throws once no picture is open.
        var picture = h.Picture;
        h.TapUi("Return");
        h.Host.Step();
        // Leaving without Save must not write even zeros, so the store has no keys at all.
        Assert.Empty(prefs.Values);
        Assert.True(picture.IsDestroyed);
        Assert.Null(h.Book.OpenColoring);
        Assert.True(h.Book.PanelSelection.Active);
        Assert.False(h.Book.PanelColoring.Active);
        Assert.Equal(h.Palette(0), h.ButtonFill(1, 0));
    }

    [Fact]
    public void The_tool_and_colour_carry_over_to_the_next_picture()
    {
        var h = ColoringHost.Start().Open(0);
        // Tool and colour belong to the book, not to the picture that Return destroys, so no
        // colour is chosen again after the second opening.
        h.ChooseColor(11);
        h.TapUi("Return");
        h.Open(8);
        h.TapRegion(1);
        Assert.Equal(h.Palette(11), h.Fill(1));
    }

    [Fact]
    public void The_tap_that_opens_a_picture_does_not_paint_it_even_when_its_click_comes_before_a_physics_step()
    {
        var h = ColoringHost.Start().Open(0);
        // A colour must be active beforehand; with no tool chosen a stray tap would paint nothing
        // and the test would pass for the wrong reason.
        h.ChooseColor(4);
        h.TapUi("Return");
        h.Host.Step(2);

        // Frames too short for a physics step: the click lands first, the pending tap is dropped.
        h.Host.FrameTime = 0.001f;
        h.Host.TapUi($"{ColoringHost.Selection}/Card6/Picture6");
        h.Host.FrameTime = 1f / 60f;
        // Frames of normal length let physics steps run, so a tap still pending from the opening
        // click would paint now.
        h.Host.Step(4);
        Assert.NotNull(h.Book.OpenColoring);
        Assert.All(Enumerable.Range(0, h.Picture.ChildCount), r => Assert.Equal(h.Palette(0), h.Fill(r)));
    }

    [Fact]
    public void The_back_key_returns_from_a_picture_and_then_leaves_the_book()
    {
        var prefs = new MemoryPreferences();
        var h = ColoringHost.Start(prefs).Open(2);
        h.ChooseColor(3);
        h.TapRegion(0);
        h.Host.Back();
        h.Host.Step();
        Assert.Null(h.Book.OpenColoring);
        Assert.True(h.Book.PanelSelection.Active);
        Assert.Empty(prefs.Values);
        // With no picture open, the same key acts on the book itself: the loading logo shows first
        // and the egg scene follows about a second later.
        h.Host.Back();
        h.Host.Step();
        Assert.True(h.Book.LoadLogo.Active);
        h.Host.StepSeconds(1.1f);
        Assert.Equal(SceneNames.Eggs, h.Host.SceneName);
    }

    [Fact]
    public void A_tap_on_an_outline_or_outside_the_picture_paints_nothing()
    {
        var h = ColoringHost.Start().Open(5);
        h.ChooseColor(1);
        var art = h.Art(5);
        var border = BorderPoint(art, 9, 10);
        // HitAt gives -1 when the ray meets nothing and -2 when it meets something that is not a
        // region, so this also rules out another collider under the line.
        Assert.Equal(-1, h.HitAt(border));
        h.TapSheet(border);
        h.TapSheet(new Vector2(-60f, 300f)); // left of the picture, between it and the tools
        h.TapSheet(new Vector2(480f, 800f)); // below the picture
        Assert.All(Enumerable.Range(0, h.Picture.ChildCount), r => Assert.Equal(h.Palette(0), h.Fill(r)));
        Assert.All(Enumerable.Range(0, h.Picture.ChildCount), r => Assert.Equal("0", h.Region(r).Name));
    }

    [Fact]
    public void A_concave_region_is_hit_only_inside_its_outline()
    {
        var h = ColoringHost.Start().Open(0);
        var art = h.Art(0);

        // The back hill of the meadow is cut by the flower on it: points inside its outline's
        // bounding box but outside the hill (the flower, the sky over its dent) must not hit it.
        const int hill = 3;
        var ring = art.Outlines[hill];
        // Vector2.Min and Max work on x and y separately, so the two results are the corners of
        // the ring's bounding box and need not be points on the ring.
        var min = ring.Aggregate(Vector2.Min);
        var max = ring.Aggregate(Vector2.Max);
        int inside = 0, outside = 0;
        for (var y = min.Y + 4f; y < max.Y; y += 9f)
        {
            for (var x = min.X + 4f; x < max.X; x += 9f)
            {
                var p = new Vector2(x, y);
                // The remainder joins the last corner to the first, so the closing edge is
                // measured too.
                var distance = ring.Select((a, i) => Outlines.DistanceToSegment(p, a, ring[(i + 1) % ring.Length])).Min();
                // Points within 2 units of the outline are skipped, where rounding could make the
                // hit test and Contains disagree.
                if (distance < 2f)
                {
                    continue;
                }

                var hit = h.HitAt(p);
                if (Outlines.Contains(ring, p))
                {
                    Assert.Equal(hill, hit);
                    inside++;
                }
                else
                {
                    // Outside the hill the ray may meet another region or nothing; what matters is
                    // that it is not the hill.
                    Assert.NotEqual(hill, hit);
                    outside++;
                }
            }
        }

        // Both kinds of point must be plentiful, or a loop that tested one side alone would pass.
        Assert.True(inside > 100 && outside > 100, $"{inside} points inside, {outside} outside");
    }

    [Fact]
    public void A_stored_index_outside_the_palette_shows_blank_and_is_kept_until_painted()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(ManageColoring.Key(2, 0), 99);
        prefs.SetInt(ManageColoring.Key(2, 1), -3);
        prefs.SetInt(ManageColoring.Key(2, 2), 99);
        var h = ColoringHost.Start(prefs);
        Assert.Equal(h.Palette(0), h.ButtonFill(2, 0));
        Assert.Equal(h.Palette(0), h.ButtonFill(2, 1));
        h.Open(2);
        Assert.Equal(h.Palette(0), h.Fill(0));
        // The Name keeps the stored number while the fill falls back to blank. That is how Save
        // can write 99 and -3 back unchanged for regions nobody painted.
        Assert.Equal("99", h.Region(0).Name);
        Assert.Equal("-3", h.Region(1).Name);
        h.ChooseColor(7);
        h.TapRegion(2);
        h.TapUi("Save");
        Assert.Equal(99, prefs.GetInt(ManageColoring.Key(2, 0)));
        Assert.Equal(-3, prefs.GetInt(ManageColoring.Key(2, 1)));
        // Region 2 also began at 99, but painting replaced its index, so the new colour is stored.
        Assert.Equal(7, prefs.GetInt(ManageColoring.Key(2, 2)));
    }

    [Fact]
    public void Close_sets_the_toy_list_to_open_and_loads_the_egg_scene_a_second_later()
    {
        var h = ColoringHost.Start();
        // OpenList is static and outlives a scene, so it is cleared here in case an earlier test
        // left it true.
        ManageToys.OpenList = false;
        h.Host.TapUi($"{ColoringHost.Selection}/CloseColoring");
        Assert.True(ManageToys.OpenList);
        Assert.True(h.Book.LoadLogo.Active);
        // The two waits bracket the one-second delay: at 0.8 s the book is still loaded, at 1.2 s
        // the egg scene has replaced it.
        h.Host.StepSeconds(0.8f);
        Assert.Equal(SceneNames.Coloring, h.Host.SceneName);
        h.Host.StepSeconds(0.4f);
        Assert.Equal(SceneNames.Eggs, h.Host.SceneName);
    }

    [Fact]
    public void Saved_colours_survive_leaving_the_scene_and_a_restart_of_the_game()
    {
        using var folder = new TempFolder();
        var path = folder.Sub(SqlitePreferences.FileName);
        // Region number to palette index; the regions left out are expected to stay blank.
        var painted = new Dictionary<int, int> { [0] = 3, [2] = 8, [5] = 12 };
        using (var store = new SqlitePreferences(path))
        {
            var h = ColoringHost.Start(store).Open(9);
            foreach (var (region, color) in painted)
            {
                h.ChooseColor(color);
                h.TapRegion(region);
            }

            h.TapUi("Save");
            h.TapUi("Return");
            h.Host.TapUi($"{ColoringHost.Selection}/CloseColoring");
            h.Host.StepSeconds(1.2f);
            Assert.Equal(SceneNames.Eggs, h.Host.SceneName);
            // Loading the scene again rebuilds the buttons from the store, so this checks leaving
            // and coming back within one run.
            h.Host.Engine.LoadScene(SceneNames.Coloring);
            h.Host.Step(2);
            Assert.Equal(SceneNames.Coloring, h.Host.SceneName);
            Assert.Equal(h.Palette(8), h.ButtonFill(9, 2));
        }

        // The first store is disposed by now, so the colours can reach this new host only through
        // the file.
        using (var reopened = new SqlitePreferences(path))
        {
            var h = ColoringHost.Start(reopened);
            h.Open(9);
            for (var r = 0; r < h.Picture.ChildCount; r++)
            {
                // Unpainted regions are missing from the dictionary and give 0, which is the blank
                // index.
                var expected = painted.GetValueOrDefault(r);
                Assert.Equal(h.Palette(expected), h.ButtonFill(9, r));
                Assert.Equal(h.Palette(expected), h.Fill(r));
                Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Region(r).Name);
            }
        }
    }

    [Fact]
    public void Keep_my_picture_hands_the_painted_picture_to_the_writer_and_logs_where_it_went()
    {
        var h = ColoringHost.Start().Open(5);
        h.ChooseColor(1);
        var art = h.Art(5);
        h.TapRegion(9);
        h.TapUi("KeepPicture");
        var writer = Assert.IsType<RecordingPictureWriter>(h.Host.Engine.Pictures);
        var (name, picture) = Assert.Single(writer.Kept);
        Assert.Contains(art.Name, name, StringComparison.Ordinal);
        Assert.Equal((ColoringSketch.Width, ColoringSketch.Height), (picture.Width, picture.Height));
        var c = art.Centres[9];
        // The kept picture has the sheet's size, so a sheet point is used directly as a pixel
        // position. Region centres are read because ink covers the borders.
        Assert.Equal(h.Palette(1), picture.GetPixel((int)c.X, (int)c.Y));
        var c1 = art.Centres[10];
        // Region 10 was not painted, so its white shows that the colour stayed within region 9.
        Assert.Equal(Color.White, picture.GetPixel((int)c1.X, (int)c1.Y));
        Assert.Contains(h.Host.Log.Lines, l => l.Contains("kept the Fish picture as memory:", StringComparison.Ordinal));
        Assert.Empty(((MemoryPreferences)h.Preferences).Values); // keeping is not saving

        // A note beside the button says where it went, then goes.
        var note = h.Host.Require("Canvas/PanelColoring/KeptNote");
        Assert.True(note.ActiveInTree);
        Assert.Equal(ManageColoring.KeptText, note.Get<UiNote>()!.Line.Text);
        // The wait goes slightly past ShowSeconds, so the frame that hides the note has surely
        // run.
        h.Host.StepSeconds(UiNote.ShowSeconds + 0.2f);
        Assert.False(note.ActiveInTree);
    }

    /// <summary>A sheet point on the border between two regions: the middle of their ink line.</summary>
    private static Vector2 BorderPoint(ColoringArt art, int a, int b)
    {
        const int w = ColoringArt.MapWidth;
        // Starts on the second row because the test below looks one row up.
        for (var i = w; i < art.Map.Length - 1; i++)
        {
            // Wants two pixels of each region side by side and the same meeting in the row above,
            // which gives a straight upright piece of border rather than a corner. Region a must
            // be on the left, so swapping the arguments searches for a different border.
            if (art.Map[i] == a && art.Map[i + 1] == b && art.Map[i - 1] == a && i + 2 < art.Map.Length && art.Map[i + 2] == b &&
                art.Map[i - w] == a && art.Map[i + 1 - w] == b)
            {
                // The border lies between columns i and i + 1, hence the whole step in x; the half
                // step in y is the middle of the row. Column 9, row 20 gives 10 and 20.5 map
                // pixels, times MapScale.
                return new Vector2((i % w + 1) * ColoringArt.MapScale, (i / w + 0.5f) * ColoringArt.MapScale);
            }
        }

        // Failing loudly keeps a redrawn picture, whose regions no longer meet, from testing some
        // unrelated point.
        throw new InvalidOperationException($"regions {a} and {b} do not meet side by side");
    }
}
