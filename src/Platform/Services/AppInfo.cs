using System.Reflection;

namespace Eggbloom.Platform;

/// <summary>The platform the game runs on.</summary>
public enum RuntimePlatform
{
    LinuxDesktop,
    WindowsDesktop,
    MacDesktop,
    Android,
    Headless,
}

/// <summary>Application settings the game shows or sends: platform, identifier and names.</summary>
public sealed record AppInfo(RuntimePlatform Platform, string Identifier, string ProductName, string CompanyName, string Version)
{
    public static AppInfo Default(RuntimePlatform platform) =>
        new(platform, "org.puddlejump.eggbloom", "Eggbloom", "Puddlejump Studio", BuildVersion);

    /// <summary>The version the build stamped into the assemblies (set once, in Directory.Build.props).</summary>
    public static string BuildVersion { get; } =
        typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(AppInfo).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}
