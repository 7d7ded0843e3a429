/*
 * Checks that a LineRenderer component hands its settings to the runtime's draw list on a tick,
 * and that it draws nothing once too few points remain.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Effects;

public class LineRendererTests
{
    [Fact]
    public void PointsWidthColourAndPhaseReachTheDrawList()
    {
        var runtime = new Runtime(headless: true);
        var beam = new SceneObject("Beam").AddComponent<LineRenderer>();
        beam.Width = 0.3f;
        beam.Color = new Color(1, 0, 0);
        beam.AnimationSpeed = 4;
        Vector3[] points = [new(0, 0, 0), new(1, 2, 0), new(3, 1, 0)];
        beam.Points.AddRange(points);
        for (int i = 0; i < 30; i++) runtime.Tick(1f / 60f);

        var line = Assert.Single(runtime.DrawList.Lines);
        // Lines share one point list, and each line names its slice by start and count.
        Assert.Equal(points, runtime.DrawList.LinePoints.GetRange(line.Start, line.Count));
        Assert.Equal(0.3f, line.Width);
        Assert.Equal(beam.Color, line.Color);
        // The phase is game time multiplied by AnimationSpeed: half a second at speed 4 gives
        // about 2.
        Assert.Equal(runtime.Time.Time * 4, line.Phase, 4);

        // One point is left, which cannot form a line.
        beam.Points.RemoveRange(1, 2);
        runtime.Tick(1f / 60f);
        Assert.Empty(runtime.DrawList.Lines);
    }
}
