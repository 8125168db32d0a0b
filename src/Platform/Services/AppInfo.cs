using System.Reflection;

namespace Eggbloom.Platform;

/// <summary>The platform the game runs on.</summary>
public enum RuntimePlatform
{
    /// <summary>A Linux desktop window.</summary>
    LinuxDesktop,
    /// <summary>A Windows desktop window.</summary>
    WindowsDesktop,
    /// <summary>A macOS desktop window.</summary>
    MacDesktop,
    /// <summary>An Android device.</summary>
    Android,
    /// <summary>No window: tests and benchmarks.</summary>
    Headless,
}

/// <summary>Application settings the game shows or sends: platform, identifier and names.</summary>
public sealed record AppInfo(RuntimePlatform Platform, string Identifier, string ProductName, string CompanyName, string Version)
{
    /// <summary>The game's identity on a platform.</summary>
    public static AppInfo Default(RuntimePlatform platform) =>
        new(platform, "org.puddlejump.eggbloom", "Eggbloom", "Puddlejump Studio", BuildVersion);

    /// <summary>The version the build stamped into the assemblies (set once, in Directory.Build.props).</summary>
    public static string BuildVersion { get; } =
        typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(AppInfo).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}
