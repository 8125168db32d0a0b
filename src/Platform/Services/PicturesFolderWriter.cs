using System.Text;

namespace Eggbloom.Platform;

/// <summary>
/// Writes kept pictures as PNG files into the user's pictures folder, in a folder of the game's
/// own: XDG_PICTURES_DIR from the user's user-dirs.dirs, else ~/Pictures, then "Eggbloom/". Each
/// picture gets a new numbered file; an earlier one is never written over, and a half-written
/// file never takes a final name (it is written aside and moved in place).
/// </summary>
public sealed class PicturesFolderWriter(string folder) : IPictureWriter
{
    /// <summary>The game's own folder inside the pictures folder.</summary>
    public const string GameFolder = "Eggbloom";
    private const int MostFiles = 100_000;
    private const long LongestUserDirs = 64 * 1024;

    /// <summary>The folder pictures are written into.</summary>
    public string Folder { get; } = folder;

    /// <summary>The writer for the user of <paramref name="env"/>; null without an absolute HOME.</summary>
    public static PicturesFolderWriter? ForUser(Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        var pictures = ResolvePictures(env);
        return pictures is null ? null : new PicturesFolderWriter(Path.Combine(pictures, GameFolder));
    }

    /// <summary>
    /// The user's pictures folder: XDG_PICTURES_DIR from $XDG_CONFIG_HOME/user-dirs.dirs (default
    /// ~/.config), when it names an absolute folder or one under $HOME other than $HOME itself;
    /// else ~/Pictures. Null without an absolute HOME.
    /// </summary>
    public static string? ResolvePictures(Func<string, string?> env)
    {
        ArgumentNullException.ThrowIfNull(env);
        var home = env("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            return null;
        }

        var config = env("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) || !Path.IsPathFullyQualified(config))
        {
            config = Path.Combine(home, ".config");
        }

        return FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) ?? Path.Combine(home, "Pictures");
    }

    /// <summary>The pictures folder named in a user-dirs.dirs file, or null when it names none that can be used.</summary>
    public static string? FromUserDirs(string file, string home)
    {
        ArgumentNullException.ThrowIfNull(home);
        string[] lines;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > LongestUserDirs)
            {
                return null;
            }

            lines = File.ReadAllLines(file, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        string? found = null;
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            const string key = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(key, StringComparison.Ordinal))
            {
                continue;
            }

            var value = line[key.Length..];
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"')
            {
                continue;
            }

            value = value[1..^1];
            string path;
            if (value.StartsWith("$HOME/", StringComparison.Ordinal))
            {
                var rest = value["$HOME/".Length..].TrimEnd('/');
                if (rest.Length == 0)
                {
                    continue; // "$HOME/" means the folder is turned off
                }

                path = Path.Combine(home, rest);
            }
            else if (value.StartsWith('/'))
            {
                path = value;
            }
            else
            {
                continue;
            }

            if (path.Contains('\0', StringComparison.Ordinal) || path.Split('/').Contains(".."))
            {
                continue;
            }

            found = path; // the last valid line wins, as the file's own readers do
        }

        return found;
    }

    /// <summary>A file name stem from a picture name: lower-case letters, digits and dashes.</summary>
    public static string FileStem(string name)
    {
        var sb = new StringBuilder();
        foreach (var c in name ?? "")
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                sb.Append(char.ToLowerInvariant(c));
            }
            else if (sb.Length > 0 && sb[^1] != '-')
            {
                sb.Append('-');
            }

            if (sb.Length >= 40)
            {
                break;
            }
        }

        var stem = sb.ToString().Trim('-');
        return stem.Length == 0 ? "picture" : stem;
    }

    /// <inheritdoc/>
    public PictureKept Keep(Picture picture, string name)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var stem = FileStem(name);
        var temp = Path.Combine(Folder, $".{stem}-{Environment.ProcessId}.part");
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(PngWriter.Encode(picture));
                file.Flush(true);
            }

            for (var n = 1; n <= MostFiles; n++)
            {
                var target = Path.Combine(Folder, $"{stem}-{n}.png");
                if (File.Exists(target))
                {
                    continue;
                }

                try
                {
                    File.Move(temp, target, overwrite: false);
                    return new PictureKept(target, null);
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Taken between the check and the move (another copy of the game): try the next number.
                }
            }

            File.Delete(temp);
            return new PictureKept(null, $"{Folder} already holds {MostFiles} pictures named {stem}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            return new PictureKept(null, DataDirectories.OneLine(e.Message));
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the part file keeps a dot name and no final name.
        }
    }
}
