/*
 * Converts platform float colours to raylib's byte channels.
 */
namespace Gearfall.Desktop.Rendering;

static class ColorBytes
{
    public static Raylib_cs.Color ToRaylib(this Gearfall.Platform.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// The added 0.5 makes the cast round: 0.5 gives 128. NaN would pass through Clamp.
    /// </summary>
    static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
