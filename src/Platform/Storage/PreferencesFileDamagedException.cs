namespace Eggbloom.Platform;

/// <summary>The preferences file is not a sound SQLite file of this game; <see cref="Exception.Message"/> says why in one line.</summary>
public sealed class PreferencesFileDamagedException : Exception
{
    public PreferencesFileDamagedException()
    {
    }

    public PreferencesFileDamagedException(string message)
        : base(message)
    {
    }

    public PreferencesFileDamagedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
