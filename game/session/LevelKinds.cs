namespace Gearfall.Game;

/// <summary>Weapon kinds; the value names are the weapon names everywhere ("Prefabs/Props/" + name).</summary>
public enum Weapon
{
    None = 0,
    Saw = 1,
    Shooter = 2,
    FlameThrower = 3,
    Laser = 4,
    Lightning = 5,
    Shredder = 6,
}

/// <summary>Map templates by name ("Prefabs/Maps/" + name).</summary>
public enum EMap
{
    Map1 = 1,
    Map2 = 2,
    Map3 = 3,
    Map4 = 4,
    Map5 = 5,
    Map6 = 6,
    Map7 = 7,
}

/// <summary>Topping templates by name ("Prefabs/Maps/Topping/" + name); None for none.</summary>
public enum MapTopping
{
    None = 0,
    Rhombus = 1,
    Cube = 2,
    Cylinder = 3,
}

/// <summary>How many weapons the level-start build card may place; used as a plain count.</summary>
public enum DefaultTowerStartGame
{
    DEFAULT = 1,
    ONE = 1,
    TWO = 2,
    THREE = 3,
    FOUR = 4,
    FIVE = 5,
}
