namespace Bulwark.Game.Flow;

/// <summary>
/// The level's currency counter, refreshed by the game manager. The currency display implements it and publishes
/// itself in <see cref="Collaborators.CurrencyDisplay"/> on create; without one the refresh is skipped.
/// </summary>
public interface ICurrencyDisplay
{
    /// <summary>The currency owned before the level and the part gathered in it; the counter shows their sum.</summary>
    void UpdateCurrency(int amountTotal, int amountCurrent);
}
