/*
 * Checks the geometry behind drawn lines in two stages: LineShape.Centreline cuts a path into a
 * jagged centre line, and LineShape.Edges widens a centre line into left and right borders. Both
 * fill a list handed in by the caller.
 */
using System.Numerics;
using Gearfall.Desktop.Rendering;

namespace Gearfall.Platform.Tests.Desktop;

public class LineShapeTests
{
    static readonly Vector3[] Bend = [new(0, 0, 0), new(4, 0, 0), new(4, 3, 0)];
    const float Width = 0.5f;

    [Theory]
    [InlineData(0f)]
    [InlineData(1.37f)]
    [InlineData(-20f)]
    public void CrackleKeepsTheGivenPointsAndStaysNearTheLine(float phase)
    {
        var centre = new List<Vector3>();
        LineShape.Centreline(Bend, Width, phase, centre);

        Assert.Equal(Bend[0], centre[0]);
        // The corner must survive exactly, or the crackle would cut across the bend.
        Assert.Contains(Bend[1], centre);
        Assert.Equal(Bend[2], centre[^1]);
        Assert.True(centre.Count > Bend.Length, "segments are cut into pieces");
        foreach (var p in centre)
        {
            float off = MathF.Min(Distance(p, Bend[0], Bend[1]), Distance(p, Bend[1], Bend[2]));
            // The sideways offset may reach 0.3 of the width, here 0.15, plus a little for
            // rounding.
            Assert.True(off <= Width * 0.3f + 1e-5f, $"{p} is {off} from the line");
        }
    }

    [Fact]
    public void EdgesLieHalfAWidthEitherSideOfTheCentre()
    {
        // The point (2, 0, 0) appears twice on purpose: a segment of no length has no direction,
        // yet its edges must still lie 0.25 away.
        var centre = new List<Vector3> { new(0, 0, 0), new(2, 0, 0), new(2, 0, 0), new(2, 2, 0) };
        var edges = new List<(Vector3 Left, Vector3 Right)>();
        LineShape.Edges(centre, 0.25f, edges);

        Assert.Equal(centre.Count, edges.Count);
        for (int i = 0; i < centre.Count; i++)
        {
            Assert.Equal(0.25f, Vector3.Distance(edges[i].Left, centre[i]), 4);
            Assert.Equal(0.25f, Vector3.Distance(edges[i].Right, centre[i]), 4);
        }
        // Along +x the left edge is above the line.
        Assert.Equal(new Vector3(0, 0.25f, 0), edges[0].Left);
    }

    /// <summary>
    /// Projects p onto the segment and clamps to its ends, so points beyond an end are measured to
    /// that end. a and b must differ, or the division is by zero.
    /// </summary>
    static float Distance(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector3.Distance(p, a + ab * t);
    }
}
