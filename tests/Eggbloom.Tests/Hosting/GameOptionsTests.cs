/*
 * Pins down how GameOptions.Parse reads a command line and what Usage prints. Parse gives either
 * the options and an empty error, or null and a one-line message, so the refusals check both
 * results. The defaults and the full command line are compared as whole GameOptions values, so an
 * option that changes unasked fails them too.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.Hosting;

public sealed class GameOptionsTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = GameOptions.Parse([], out var error);
        Assert.NotNull(o);
        Assert.Equal("", error);
        Assert.Equal(new GameOptions(), o);
        Assert.Equal((1280, 720, 0), (o.Width, o.Height, o.Frames));
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings_and_a_repeated_value_keeps_the_last()
    {
        // The arguments mix "--name value" with "--name=value". --scene comes in both forms, so
        // the later Unlimited must replace Menu, and a.PNG shows that the file ending is matched
        // in either case. An explicit --frames=30 also wins over the count that --screenshot
        // brings by itself.
        string[] args =
        [
            "--data-dir", "/tmp/d", "--size=800x600", "--fullscreen", "--scene", "Menu", "--scene=Unlimited",
            "--screenshot", "a.PNG", "--frames=30", "--ads", "off", "--script", "s.txt", "-h", "--version",
        ];
        var o = GameOptions.Parse(args, out var error);
        Assert.True(o is not null, error);
        Assert.Equal(new GameOptions
        {
            DataDir = "/tmp/d",
            SizeGiven = true,
            Width = 800,
            Height = 600,
            Fullscreen = true,
            Scene = "Unlimited",
            Screenshot = "a.PNG",
            Frames = 30,
            AdsMode = "off",
            Script = "s.txt",
            Help = true,
            Version = true,
        }, o);
    }

    [Fact]
    public void A_screenshot_without_frames_runs_sixty_frames()
    {
        var o = GameOptions.Parse(["--screenshot", "out.png"], out _);
        // Without arguments Frames is 0, so the count seen here can only come from --screenshot.
        Assert.Equal(GameOptions.ScreenshotFrames, o!.Frames);
    }

    /// <summary>
    /// A word starting with "--" is not taken as a value: "--data-dir --fullscreen" reports a
    /// missing directory. A spare word, such as "b" after "--scene a", counts as an unknown option.
    /// The frame limit is tested one past its end, at 1000001, and "--frames=3 --frames x" shows
    /// that an earlier good value does not excuse a later bad one.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--frobnicate\" (try --help)", "--frobnicate")]
    [InlineData("unknown option \"--bogus=1\" (try --help)", "--bogus=1")]
    [InlineData("unknown option \"@args.txt\" (try --help)", "@args.txt")]
    [InlineData("unknown option \"b\" (try --help)", "--scene", "a", "b")]
    [InlineData("--help takes no value", "--help=yes")]
    [InlineData("--fullscreen takes no value", "--fullscreen=1")]
    [InlineData("--data-dir needs a directory", "--data-dir")]
    [InlineData("--data-dir needs a directory", "--data-dir", "--fullscreen")]
    [InlineData("--size needs WIDTHxHEIGHT, each 160 to 16384 (got \"big\")", "--size", "big")]
    [InlineData("--size needs WIDTHxHEIGHT, each 160 to 16384 (got \"100x100\")", "--size=100x100")]
    [InlineData("--size needs WIDTHxHEIGHT, each 160 to 16384 (got \"\")", "--size")]
    [InlineData("--scene needs a scene name", "--scene", "--fullscreen")]
    [InlineData("--scene needs a scene name", "--scene", "--nonsense")]
    [InlineData("--screenshot needs a file name", "--screenshot")]
    [InlineData("--screenshot needs a file name ending in .png (got \"shot\")", "--screenshot", "shot")]
    [InlineData("--screenshot needs a file name ending in .png (got \".png\")", "--screenshot", ".png")]
    [InlineData("--frames needs a whole number of 1 or more (got \"0\")", "--frames", "0")]
    [InlineData("--frames needs a whole number of 1 or more (got \"-3\")", "--frames=-3")]
    [InlineData("--frames needs a whole number of at most 1000000 (got \"99999999999\")", "--frames", "99999999999")]
    [InlineData("--frames needs a whole number of at most 1000000 (got \"1000001\")", "--frames", "1000001")]
    [InlineData("--frames needs a whole number of 1 or more (got \"x\")", "--frames=3", "--frames", "x")]
    [InlineData("--ads needs one of fill, fail, slow, off (got \"sometimes\")", "--ads", "sometimes")]
    [InlineData("--script needs a file name", "--script")]
    public void A_bad_argument_gives_one_line_naming_it(string expected, params string[] args)
    {
        var o = GameOptions.Parse(args, out var error);
        Assert.Null(o);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void The_usage_lists_the_scenes_and_where_ui_paths_come_from()
    {
        var usage = GameOptions.Usage(["MainMenu", "Unlimited"]);
        // The match includes the column padding, so realigning the usage text means changing this
        // string too.
        Assert.Contains("--scene NAME         start in this scene: MainMenu, Unlimited", usage, StringComparison.Ordinal);
        Assert.Contains("@Path", usage, StringComparison.Ordinal);
        Assert.Contains("from a scene root", usage, StringComparison.Ordinal);
        Assert.All(usage.Split('\n'), line => Assert.True(line.Length <= 110, $"usage line too long: {line}"));
    }
}
