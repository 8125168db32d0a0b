namespace Eggbloom.Platform;

/// <summary>What became of a request to keep a picture: where it went, or why it could not be written.</summary>
public readonly record struct PictureKept(string? Path, string? Error)
{
    /// <summary>True when the picture was written (or, headless, recorded).</summary>
    public bool Saved => Path is not null;
}

/// <summary>Keeps a picture the player made, as a PNG file of its own that is never written over.</summary>
public interface IPictureWriter
{
    /// <summary>Writes <paramref name="picture"/> under a name made from <paramref name="name"/> (letters, digits and dashes kept).</summary>
    PictureKept Keep(Picture picture, string name);
}

/// <summary>Headless hosts and tests: remembers each request and writes nothing.</summary>
public sealed class RecordingPictureWriter : IPictureWriter
{
    private readonly List<(string Name, Picture Picture)> _kept = [];

    /// <summary>The pictures asked for, in order.</summary>
    public IReadOnlyList<(string Name, Picture Picture)> Kept => _kept;

    /// <inheritdoc/>
    public PictureKept Keep(Picture picture, string name)
    {
        ArgumentNullException.ThrowIfNull(picture);
        _kept.Add((name, picture));
        return new PictureKept($"memory:{PicturesFolderWriter.FileStem(name)}-{_kept.Count}.png", null);
    }
}

/// <summary>For a user without a home folder: every request fails with a plain reason.</summary>
public sealed class NowherePictureWriter : IPictureWriter
{
    /// <inheritdoc/>
    public PictureKept Keep(Picture picture, string name) => new(null, "there is no pictures folder (HOME is not an absolute path)");
}
