namespace Eggbloom.Platform;

/// <summary>A picture (or a plain colour when there is none) filling its object's <see cref="UiRect"/>.</summary>
public sealed class UiImage : Component
{
    /// <summary>The picture drawn; a plain rectangle when none.</summary>
    public Picture? Picture { get; set; }

    /// <summary>The part of <see cref="Picture"/> to show (several images can share one picture); all of it when null.</summary>
    public PictureArea? Area { get; set; }
    /// <summary>A colour multiplied with it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses stop here (and do not reach buttons drawn under it).</summary>
    public bool BlocksPresses { get; set; } = true;

    /// <summary>Keep the picture's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius in canvas units for plain-colour panels (0: square).</summary>
    public float CornerRadius { get; set; }
}

/// <summary>Horizontal placement of text in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>Against the left edge.</summary>
    Left,
    /// <summary>Centred.</summary>
    Center,
    /// <summary>Against the right edge.</summary>
    Right,
}

/// <summary>Text drawn in its object's <see cref="UiRect"/>, wrapped to its width.</summary>
public sealed class UiText : Component
{
    /// <summary>The text shown.</summary>
    public string Text { get; set; } = "";

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 32f;

    /// <summary>The letters' colour.</summary>
    public Color Color { get; set; } = Color.FromHex(0x3B2A4A);
    /// <summary>Where lines sit across the rectangle.</summary>
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draw a soft outline around the letters, for text over pictures.</summary>
    public bool Outline { get; set; }
}
