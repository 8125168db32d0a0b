namespace Eggbloom.Platform;

/// <summary>
/// Surface settings of a mesh: a colour, a main texture and named extra texture slots such as a
/// normal map ("_BumpMap"). Each mesh view owns its material, so setting a texture on one shell piece
/// never repaints another.
/// </summary>
public sealed class Material
{
    private Dictionary<string, Picture>? _slots;

    /// <summary>The base colour, multiplied with the texture.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>The main (albedo) texture.</summary>
    public Picture? MainTexture { get; set; }

    /// <summary>0 matte .. 1 shiny; the view turns it into a specular highlight.</summary>
    public float Gloss { get; set; } = 0.3f;

    /// <summary>Self-lit colour added on top of lighting (glows, eyes).</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Sets a named texture slot; the main slot is <see cref="MainTexture"/>.</summary>
    public void SetTexture(string slot, Picture? picture)
    {
        if (slot == "_MainTex")
        {
            MainTexture = picture;
            return;
        }

        _slots ??= new Dictionary<string, Picture>(StringComparer.Ordinal);
        if (picture is null)
        {
            _slots.Remove(slot);
        }
        else
        {
            _slots[slot] = picture;
        }
    }

    /// <summary>The picture in a named texture slot, or null.</summary>
    public Picture? GetTexture(string slot) =>
        slot == "_MainTex" ? MainTexture : _slots is not null && _slots.TryGetValue(slot, out var p) ? p : null;

    /// <summary>A copy that can be changed without changing this one (textures are shared).</summary>
    public Material Copy()
    {
        var m = (Material)MemberwiseClone();
        m._slots = _slots is null ? null : new Dictionary<string, Picture>(_slots, StringComparer.Ordinal);
        return m;
    }
}
