/*
 * Paints the icon anew at each theme size, encodes it as PNG and prints its path once written.
 */
using Eggbloom.Game;
using Eggbloom.Platform;

// Usage: IconExport DIR — writes DIR/hicolor/NxN/apps/<app id>.png for every icon-theme size.
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: IconExport OUTPUT-DIR");
    return 2;
}

var id = AppInfo.Default(RuntimePlatform.LinuxDesktop).Identifier;
foreach (var size in AppIcon.ThemeSizes)
{
    var dir = Path.Combine(args[0], "hicolor", $"{size}x{size}", "apps");
    // Creates missing parents too and accepts an existing directory, so a rerun simply overwrites
    // the icons.
    Directory.CreateDirectory(dir);
    var path = Path.Combine(dir, id + ".png");
    File.WriteAllBytes(path, PngWriter.Encode(AppIcon.Paint(size)));
    Console.WriteLine(path);
}

return 0;
