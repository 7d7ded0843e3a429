namespace Gearfall.App.Autoplay;

/// <summary>What one level of a run asked of the player and what knocked its tiles loose.</summary>
public sealed class LevelFigures
{
    public int Level { get; set; }
    /// <summary>Game time from the level's start (its loading bar included) to its win; null while it is not won.</summary>
    public double? SecondsToWin { get; set; }
    /// <summary>Card interruptions: every ordinary offer and every level-start (or tutorial) offer.</summary>
    public int DialogsShown { get; set; }
    /// <summary>Rewarded offers that an ordinary offer turned into: the same interruption, counted apart.</summary>
    public int RewardedShown { get; set; }
    /// <summary>Offers that held cards when they opened (a rewarded offer following an ordinary one is not counted again).</summary>
    public int OffersShown { get; set; }
    public int UpgradesTaken { get; set; }
    /// <summary>The most earned offers waiting at once (the one on screen included).</summary>
    public int MostOffersWaiting { get; set; }
    /// <summary>Tiles knocked loose per source: "Tap", "Gear" or a weapon kind.</summary>
    public Dictionary<string, int> TilesLoosenedBy { get; set; } = new(StringComparer.Ordinal);
}
