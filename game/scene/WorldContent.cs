namespace Gearfall.Game;

/// <summary>The map file: the frame every map shares, the seven maps and the toppings.</summary>
public sealed class MapFile
{
    public MapContent Frame { get; set; } = new();
    public List<MapContent> Maps { get; set; } = new();
    public List<MapContent> Toppings { get; set; } = new();
}

/// <summary>A static collider layout with its looks: walls, pegs and the gears tiles are broken on.</summary>
public sealed class MapContent
{
    public string Name { get; set; } = "";
    public string Wall { get; set; } = "#6A7F96";
    public string Accent { get; set; } = "#7F94AB";
    public string GearRim { get; set; } = "#8D99A6";
    public string GearTeeth { get; set; } = "#E0B040";
    public string GearHub { get; set; } = "#3A4250";
    public List<WallContent> Walls { get; set; } = new();
    public List<PegContent> Pegs { get; set; } = new();
    public List<GearContent> Gears { get; set; } = new();
}

/// <summary>A straight wall along the segment from (x1, y1) to (x2, y2), drawn as a row of cubes as thick as the wall.</summary>
public sealed class WallContent
{
    public float X1 { get; set; }
    public float Y1 { get; set; }
    public float X2 { get; set; }
    public float Y2 { get; set; }
    public float Thickness { get; set; } = 1f;
}

/// <summary>A round peg.</summary>
public sealed class PegContent
{
    public float X { get; set; }
    public float Y { get; set; }
    public float Radius { get; set; } = 0.3f;
}

/// <summary>A gear: a hub of the given radius ringed with teeth; dir 1 or -1 picks the spin direction.</summary>
public sealed class GearContent
{
    public float X { get; set; }
    public float Y { get; set; }
    public float Radius { get; set; } = 1.3f;
    public int Teeth { get; set; } = 10;
    public float Dir { get; set; } = 1f;
}

/// <summary>One coin template, by face value.</summary>
public sealed class CoinContent
{
    public int Value { get; set; }
    public float Size { get; set; } = 0.5f;
    public string Color { get; set; } = "#F2C230";
    public string Face { get; set; } = "#FFE07A";
    public float PopSpeed { get; set; } = 6f;
    /// <summary>The coin's picture (a round coin showing its value); without one it is drawn as two cubes.</summary>
    public string? Picture { get; set; }
}

/// <summary>One named particle effect; destroyAfter 0 keeps it until its parent goes.</summary>
public sealed class EffectContent
{
    public string Name { get; set; } = "";
    public int Burst { get; set; }
    public float Rate { get; set; }
    public float Lifetime { get; set; } = 0.5f;
    public float Speed { get; set; } = 3f;
    public float Spread { get; set; } = 360f;
    public float Direction { get; set; } = 90f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }
    public string StartColor { get; set; } = "#FFFFFF";
    public string EndColor { get; set; } = "#FFFFFF00";
    public float Gravity { get; set; }
    public float DestroyAfter { get; set; } = 1f;
}
