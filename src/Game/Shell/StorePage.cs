using Eggbloom.Platform;

namespace Eggbloom.Game;

/// <summary>The app store's details page of an app, on the store host set in "store.host".</summary>
public static class StorePage
{
    public const string HostSetting = "store.host";
    public const string DefaultHost = "play.example-store.org";

    /// <summary>This app's page: the address ends in "?id=" and the application identifier.</summary>
    public static string Address(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Address(engine, engine.App.Identifier);
    }

    /// <summary>The page of the app with this identifier.</summary>
    public static string Address(Engine engine, string identifier)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return $"https://{engine.Settings.Get(HostSetting, DefaultHost)}/store/apps/details?id={identifier}";
    }
}
