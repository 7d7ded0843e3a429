namespace Gearfall.Platform.Tests.Physics;

/// <summary>The sub-step count: a fast grain far from everything does not set it for the rest; one that could meet
/// something in the step does, and does not pass through a thin wall.</summary>
public class GrainOutlierTests
{
    const float Dt = 1f / 60, Radius = 0.16f;

    static int AddGrain(Grains grains, float x, float y, float vx, float vy)
    {
        int i = grains.Add(null);
        (grains.X[i], grains.Y[i], grains.Vx[i], grains.Vy[i]) = (x, y, vx, vy);
        grains.Radius[i] = Radius;
        grains.Solid[i] = true;
        grains.Category[i] = grains.CollidesWith[i] = 1;
        return i;
    }

    /// <summary>A thin static wall: a box of half extents (0.05, 2) at x.</summary>
    static void PlaceWall(GrainObstacles obstacles, float x)
    {
        obstacles.Clear();
        ref var o = ref obstacles.Add();
        o = default;
        o.IsBox = true;
        (o.Cx, o.Cy, o.BodyX, o.BodyY, o.Cos, o.A, o.B) = (x, 0f, x, 0f, 1f, 0.05f, 2f);
        o.Category = o.CollidesWith = 1;
        (o.MinX, o.MaxX, o.MinY, o.MaxY) = (x - 0.05f, x + 0.05f, -2f, 2f);
    }

    [Theory]
    [InlineData(50f, 4)]     // flung far clear of the wall and the slow grains: they keep their few sub-steps
    [InlineData(1.2f, 16)]   // close to the wall it could reach in the step: everything takes the small sub-steps
    public void A_fast_grain_sets_the_sub_steps_only_where_it_could_meet_something(float from, int substeps)
    {
        var grains = new Grains();
        var obstacles = new GrainObstacles();
        var solver = new GrainSolver(grains, obstacles);
        for (int k = 0; k < 20; k++) AddGrain(grains, -3f - k * 0.5f, 0f, 0f, 0f);
        // Two side by side at the speed cap, moving together (the second above the wall): neither can reach the other.
        int fast = AddGrain(grains, from, 0f, -120f, 0f);
        int beside = AddGrain(grains, from, 3f, -120f, 0f);
        PlaceWall(obstacles, 0f);
        float start = grains.X[fast];
        solver.Step(Dt, 0f, 0f);
        Assert.Equal(substeps, solver.Substeps);
        Assert.Equal(start - 2f, grains.X[beside], 3);
        // Never through the wall, which it hits in this step.
        Assert.True(grains.X[fast] > (from < 10f ? 0.05f + Radius * 0.9f : start - 2.01f), $"at {grains.X[fast]}");
    }
}
