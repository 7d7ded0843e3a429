namespace Gearfall.Game;

/// <summary>Where the templates live that the rules load by name; the scene registers them there.</summary>
public static class ResourcePaths
{
    public const string TILE = "Prefabs/Tile";
    public const string SHAPE = "Prefabs/Shape";
    public const string CARD_PATH = "Prefabs/Card/Card";
    public const string HAND_PATH = "Prefabs/Hand";
    public const string MAP_ROOT = "Prefabs/Maps/";
    public const string TOPPING_ROOT = "Prefabs/Maps/Topping/";
    public const string PROPS_ROOT = "Prefabs/Props/";
}
