namespace Eggbloom.Platform;

/// <summary>
/// A behaviour that plays with the arrow keys (the flight's up arrow). While a live one takes
/// them, <see cref="UiFocus"/> leaves its ring where it is, so one key does not do two things.
/// </summary>
public interface IArrowKeyUser
{
    /// <summary>Whether the arrows belong to this behaviour now (a flight under way, say).</summary>
    bool TakesArrowKeys { get; }
}
