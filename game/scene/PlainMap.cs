namespace Gearfall.Game;

/// <summary>The layout used when the map file cannot provide one: walls on both sides, a funnel and one gear under it.</summary>
static class PlainMap
{
    public static MapContent Frame() => new()
    {
        Name = "Frame",
        Walls =
        {
            new WallContent { X1 = -8.4f, Y1 = -15.6f, X2 = -8.4f, Y2 = 17.5f },
            new WallContent { X1 = 8.4f, Y1 = -15.6f, X2 = 8.4f, Y2 = 17.5f },
            new WallContent { X1 = -8.9f, Y1 = -15.2f, X2 = 8.9f, Y2 = -15.2f },
        },
    };

    public static MapContent Layout(string name) => new()
    {
        Name = name,
        Walls =
        {
            new WallContent { X1 = -8.6f, Y1 = -2.43f, X2 = -0.8f, Y2 = -6.6f, Thickness = 0.8f },
            new WallContent { X1 = 8.6f, Y1 = -2.43f, X2 = 0.8f, Y2 = -6.6f, Thickness = 0.8f },
            new WallContent { X1 = -8.6f, Y1 = -8.71f, X2 = 0.28f, Y2 = -12.4f },
            new WallContent { X1 = 8.6f, Y1 = -8.71f, X2 = -0.28f, Y2 = -12.4f },
        },
        Gears = { new GearContent { X = 0f, Y = -9.9f } },
    };
}
