namespace Gearfall.Game;

/// <summary>The level file: launch points shared by all levels, the levels in level order and the coin templates.</summary>
public sealed class LevelFile
{
    public PointContent LaunchLeft { get; set; } = new();
    public PointContent LaunchCenter { get; set; } = new();
    public PointContent LaunchRight { get; set; } = new();
    public List<string> Coins { get; set; } = new();
    public List<LevelContent> Levels { get; set; } = new();
}

/// <summary>One level as written in the level file.</summary>
public sealed class LevelContent
{
    public int Level { get; set; }
    public string Map { get; set; } = "Map1";
    public string Topping { get; set; } = "None";
    public string DefaultTowerStartGame { get; set; } = "DEFAULT";
    public int NumberOfTile { get; set; }
    public int CoinStreakPoint { get; set; }
    public List<SlotContent> Slots { get; set; } = new();
    public List<string> Pictures { get; set; } = new();
}

/// <summary>A tower slot: where it stands and the weapon kind it adds to the catalogue.</summary>
public sealed class SlotContent
{
    public string Weapon { get; set; } = "None";
    public float X { get; set; }
    public float Y { get; set; }
}

public sealed class PointContent
{
    public float X { get; set; }
    public float Y { get; set; }
}
