using System.Globalization;

namespace Eggbloom.Platform;

/// <summary>
/// The preferences store: integers by text key. A key never written reads 0; a write is seen by
/// every later read at once and saved in the order written; nothing is ever deleted.
/// </summary>
public interface IPreferences
{
    /// <summary>The value of <paramref name="key"/>; 0 when it was never written.</summary>
    int GetInt(string key);

    /// <summary>Writes <paramref name="value"/> under <paramref name="key"/>.</summary>
    void SetInt(string key, int value);

    /// <summary>
    /// Waits until every value set so far is saved, at most <paramref name="timeout"/>; true when
    /// it is. A store that saves as it is set has nothing to wait for.
    /// </summary>
    bool Flush(TimeSpan timeout) => true;
}

/// <summary>Key helpers.</summary>
public static class PrefKeys
{
    /// <summary>A prefix directly followed by the decimal index: ("NormalToys", 10) gives "NormalToys10".</summary>
    public static string Indexed(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A store held in memory: tests, and the fallback the host documents.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    /// <inheritdoc/>
    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    /// <inheritdoc/>
    public void SetInt(string key, int value) => _values[key] = value;

    /// <summary>Everything written so far.</summary>
    public IReadOnlyDictionary<string, int> Values => _values;
}
