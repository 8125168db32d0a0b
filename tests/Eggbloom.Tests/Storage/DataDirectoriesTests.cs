/*
 * Checks how the save and state folders are chosen and that StorageOpener uses that choice. The
 * resolvers take the environment as a lookup function, so the tests pass invented variables
 * through Env and never change those of the process. Most cases work on path text alone; the last
 * test opens a real store inside a temporary folder.
 */
using Eggbloom.Platform;

namespace Eggbloom.Tests.Storage;

public sealed class DataDirectoriesTests
{
    /// <summary>
    /// An unknown name finds no tuple, and the default tuple's Value is null, so it reads like an
    /// unset variable. Values may be null as well, which is why callers use the null-forgiving
    /// mark.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] values) =>
        name => values.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// Empty text counts as unset and falls through to the next source. A relative XDG_DATA_HOME is
    /// passed over in favour of HOME, and a relative HOME gives null, meaning that there is no
    /// folder to use.
    /// </summary>
    public static TheoryData<string?, string?, string?, string?, string?> DataCases => new()
    {
        // option, EGGBLOOM_DATA_DIR, XDG_DATA_HOME, HOME, expected
        { "/opt/kids", "/srv/egg", "/xdg", "/home/ann", "/opt/kids" },
        { null, "/srv/egg", "/xdg", "/home/ann", "/srv/egg" },
        { "", "/srv/egg", "/xdg", "/home/ann", "/srv/egg" },
        { null, null, "/xdg", "/home/ann", "/xdg/eggbloom" },
        { null, "", "/xdg", "/home/ann", "/xdg/eggbloom" },
        { null, null, "relative/xdg", "/home/ann", "/home/ann/.local/share/eggbloom" },
        { null, null, "", "/home/ann", "/home/ann/.local/share/eggbloom" },
        { null, null, null, "/home/ann", "/home/ann/.local/share/eggbloom" },
        { null, null, null, null, null },
        { null, null, null, "not/absolute", null },
    };

    [Theory]
    [MemberData(nameof(DataCases))]
    public void The_data_folder_comes_from_the_option_then_the_variable_then_xdg_then_home(
        string? option, string? own, string? xdg, string? home, string? expected)
    {
        var env = Env(("EGGBLOOM_DATA_DIR", own!), ("XDG_DATA_HOME", xdg!), ("HOME", home!));

        Assert.Equal(expected, DataDirectories.ResolveData(option, env));
    }

    [Fact]
    public void A_relative_option_is_taken_from_the_working_folder()
    {
        // Unlike the XDG and HOME values, a relative option is accepted and made absolute against
        // the current directory.
        Assert.Equal(Path.GetFullPath("saves"), DataDirectories.ResolveData("saves", Env()));
    }

    [Theory]
    [InlineData("/xdg-state", "/home/ann", "/xdg-state/eggbloom")]
    [InlineData("relative", "/home/ann", "/home/ann/.local/state/eggbloom")]
    [InlineData(null, "/home/ann", "/home/ann/.local/state/eggbloom")]
    [InlineData(null, null, null)]
    public void The_state_folder_comes_from_xdg_state_home_then_home(string? xdg, string? home, string? expected)
    {
        // XDG_DATA_HOME is set as a decoy: the state folder must not come from it, even when
        // nothing else is given.
        var env = Env(("XDG_STATE_HOME", xdg!), ("HOME", home!), ("XDG_DATA_HOME", "/not-this"));

        Assert.Equal(expected, DataDirectories.ResolveState(env));
    }

    [Fact]
    public void The_opener_creates_the_xdg_data_folder_it_resolved()
    {
        using var folder = new TempFolder();
        var log = new GameLog();

        var result = StorageOpener.Open(null, log, Env(("XDG_DATA_HOME", folder.Sub("xdg")), ("HOME", folder.Sub("home"))));

        // Locals declared with using are disposed in reverse order, so the store closes before the
        // temporary folder is disposed.
        using var store = result.Store;
        Assert.True(result.IsOpen, result.Error);
        Assert.Equal(folder.Sub("xdg", "eggbloom", SqlitePreferences.FileName), store!.Path);
        // HOME was given too but lost to XDG_DATA_HOME, and a source that is not chosen must not
        // leave a folder behind.
        Assert.False(Directory.Exists(folder.Sub("home")));
    }
}
