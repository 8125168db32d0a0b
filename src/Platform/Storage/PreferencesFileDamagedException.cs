namespace Eggbloom.Platform;

/// <summary>The preferences file is not a sound SQLite file of this game; <see cref="Exception.Message"/> says why in one line.</summary>
public sealed class PreferencesFileDamagedException : Exception
{
    /// <summary>A damaged file with no reason given.</summary>
    public PreferencesFileDamagedException()
    {
    }

    /// <summary>A damaged file; <paramref name="message"/> says why.</summary>
    public PreferencesFileDamagedException(string message)
        : base(message)
    {
    }

    /// <summary>A damaged file found through <paramref name="innerException"/>.</summary>
    public PreferencesFileDamagedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
