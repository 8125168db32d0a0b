namespace Eggbloom.Platform;

/// <summary>One house ad: the game it shows, its picture and its card colour.</summary>
public sealed record AdCreative(string Title, string Tagline, Picture? Picture, Color Background);
