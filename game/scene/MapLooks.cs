/*
 * Picks the colours MapBuilder and GearBuilder draw with, from the colour texts of a map or
 * topping.
 */
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The colours a map's walls and gears are drawn in.</summary>
public sealed record MapLooks(Color Wall, Color Accent, Color GearRim, Color GearTeeth, Color GearHub)
{
    /// <summary>
    /// Each part has its own fallback, so one bad colour text does not cost a map its other
    /// colours.
    /// </summary>
    static readonly MapLooks Default = new(
        Color.FromBytes(0x6A, 0x7F, 0x96), Color.FromBytes(0x7F, 0x94, 0xAB),
        Color.FromBytes(0x8D, 0x99, 0xA6), Color.FromBytes(0xE0, 0xB0, 0x40), Color.FromBytes(0x3A, 0x42, 0x50));

    public static MapLooks Of(MapContent map)
    {
        // Passed along with every colour to say which map it belongs to.
        string where = "Map " + map.Name;
        return new MapLooks(
            ContentFile.ParseColor(map.Wall, Default.Wall, where),
            ContentFile.ParseColor(map.Accent, Default.Accent, where),
            ContentFile.ParseColor(map.GearRim, Default.GearRim, where),
            ContentFile.ParseColor(map.GearTeeth, Default.GearTeeth, where),
            ContentFile.ParseColor(map.GearHub, Default.GearHub, where));
    }
}
