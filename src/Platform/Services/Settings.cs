namespace Eggbloom.Platform;

/// <summary>Text settings of the game (addresses, ad mode), with defaults the game embeds.</summary>
public sealed class Settings
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>Settings from key and value pairs.</summary>
    public Settings(IEnumerable<KeyValuePair<string, string>>? values = null)
    {
        if (values is not null)
        {
            foreach (var (k, v) in values)
            {
                _values[k] = v;
            }
        }
    }

    /// <summary>The value of a key, or <paramref name="fallback"/>.</summary>
    public string Get(string key, string fallback) => _values.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>Sets a key's value.</summary>
    public void Set(string key, string value) => _values[key] = value;

    /// <summary>Whether the key has a value.</summary>
    public bool Has(string key) => _values.ContainsKey(key);
}
