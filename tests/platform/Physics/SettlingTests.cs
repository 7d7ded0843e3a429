/*
 * Drops thirty balls into a trough of box colliders and checks how sleeping bodies behave once
 * they have settled. xUnit builds a new instance for each test, so the constructor gives every
 * test its own runtime and a pile that has already run for three seconds. Tests then disturb that
 * pile, advance time through Run, and read sleep state, positions or probe counts. Time moves only
 * in Run, so a change made by a test has no simulated effect until the next call.
 */
using System.Numerics;

namespace Gearfall.Platform.Tests.Physics;

/// <summary>Bodies that rest when settled: a still pile is frozen, and whatever disturbs it wakes the part it touches.</summary>
public class SettlingTests
{
    const float Frame = 1f / 60;
    const float Radius = 0.16f;
    readonly Runtime _runtime = new(headless: true);
    readonly List<Rigidbody> _pile = new();
    readonly SceneObject _floor;

    public SettlingTests()
    {
        // The floor's top is at y = 0 and the walls' inner faces are at x = -1 and 1, which leaves
        // a trough two units wide.
        _floor = Wall(new Vector3(0, -0.5f, 0), new Vector3(4, 1, 1));
        Wall(new Vector3(-1.5f, 2, 0), new Vector3(1, 6, 1));
        Wall(new Vector3(1.5f, 2, 0), new Vector3(1, 6, 1));
        // Columns are 0.36 apart, more than the 0.32 diameter, so no balls overlap at the start.
        // Odd rows shift by 0.08 so that balls do not land exactly on top of one another. The
        // largest x is -0.8 + 1.44 + 0.08 = 0.72, inside the wall.
        for (int row = 0; row < 6; row++)
            for (int col = 0; col < 5; col++)
                _pile.Add(Ball(new Vector3(-0.8f + col * 0.36f + row % 2 * 0.08f, 0.3f + row * 0.4f, 0)));
        Run(3f);
    }

    void Run(float seconds)
    {
        // Rounding keeps a float quotient just under a whole number from losing a tick: 0.05
        // seconds gives 3 ticks and 3 seconds gives 180.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) _runtime.Tick(Frame);
    }

    static SceneObject Wall(Vector3 at, Vector3 size)
    {
        var wall = new SceneObject("wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    }

    static Rigidbody Ball(Vector3 at)
    {
        var ball = new SceneObject("ball");
        ball.Transform.Position = at;
        var body = ball.AddComponent<Rigidbody>();
        body.RestsWhenSettled = true;
        ball.AddComponent<SphereCollider>().Radius = Radius;
        return body;
    }

    int AtRest => _pile.Count(b => b.IsSleeping);

    [Fact]
    public void A_still_pile_comes_to_rest_and_a_ball_landing_on_it_wakes_the_balls_it_hits()
    {
        // Frozen balls are thawed now and then to settle again: most of the pile is at rest at any time.
        Assert.True(AtRest >= 0.7f * _pile.Count, $"only {AtRest} of {_pile.Count} balls of a still pile are at rest");
        // Taken before the new ball exists, so it is the height of the undisturbed pile.
        float top = _pile.Max(b => b.Transform.Position.Y);

        var falling = Ball(new Vector3(0, 4, 0));
        falling.Velocity = new Vector3(0, -12, 0);
        var hit = new List<Rigidbody>();
        // One tick at a time, so the balls are picked at the first moment of nearness, before the
        // impact can scatter them. The loop gives up after 60 ticks.
        for (int i = 0; i < 60 && hit.Count == 0; i++)
        {
            Run(Frame);
            // Two touching balls have centres 0.32 apart; the extra 0.05 also accepts a near
            // touch.
            hit = _pile.Where(b => Vector3.Distance(b.Transform.Position, falling.Transform.Position) < 2 * Radius + 0.05f).ToList();
        }
        Assert.NotEmpty(hit);
        Run(0.05f);
        Assert.Contains(hit, b => !b.IsSleeping);
        Run(3f);
        Assert.True(falling.Transform.Position.Y > top - Radius, $"the ball sank into the pile, to {falling.Transform.Position.Y:0.00} below its top at {top:0.00}");
    }

    [Fact]
    public void A_pile_with_a_gear_below_it_stays_awake()
    {
        // Out of the gear's waking reach: the pile drains into it, and frozen it would hold itself up.
        var gear = new SceneObject("gear");
        // The gear's top is at y = -2 and the floor's underside at -1, so the gear never touches
        // the pile and only its presence below can keep the balls awake.
        gear.Transform.Position = new Vector3(0, -3, 0);
        gear.AddComponent<Rigidbody>().IsKinematic = true;
        gear.AddComponent<SphereCollider>().Radius = 1f;
        Run(3f);
        // A body without a host counts as not frozen.
        int frozen = _pile.Count(b => b.Host is { Frozen: true });
        Assert.True(frozen == 0, $"{frozen} of {_pile.Count} balls over a gear are frozen");
    }

    [Fact]
    public void Taking_the_floor_away_lets_the_whole_pile_fall()
    {
        SceneObject.Destroy(_floor);
        Run(1f);
        // The floor filled y = -1 to 0, so a ball below -1 has dropped through the whole space it
        // occupied.
        var stuck = _pile.Where(b => b.Transform.Position.Y > -1f).ToList();
        Assert.True(stuck.Count == 0, $"{stuck.Count} of {_pile.Count} balls hang where the floor was");
    }

    [Fact]
    public void A_kinematic_trigger_moved_over_the_pile_hears_each_ball_enter_once_and_leave_once()
    {
        var zone = new SceneObject("zone");
        // At x = 5 the zone covers 3.7 to 6.3, clear of the right wall, whose outer face is at 2.
        // At x = 0 it covers -1.3 to 1.3, wider than the trough.
        zone.Transform.Position = new Vector3(5, 1, 0);
        zone.AddComponent<Rigidbody>().IsKinematic = true;
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.6f, 3, 1);
        box.IsTrigger = true;
        var probe = zone.AddComponent<ContactProbe>();

        zone.Transform.Position = new Vector3(0, 1, 0);
        Run(2f);
        // The zone stays still for two seconds while balls may sleep or thaw; neither may count as
        // a second enter or as an exit.
        Assert.Equal(_pile.Count, probe.Enters);
        Assert.Equal(0, probe.Exits);
        zone.Transform.Position = new Vector3(5, 1, 0);
        Run(Frame * 2);
        Assert.Equal(_pile.Count, probe.Exits);
    }

    [Fact]
    public void A_kinematic_body_pushed_into_the_pile_meets_the_balls_it_reaches_and_none_passes_through_it()
    {
        var paddle = new SceneObject("paddle");
        // The paddle is 0.3 thick, so its underside starts 0.41 above the highest centre and 0.25
        // above that ball's top. Its width of 2 fills the trough, leaving no gap for balls to slip
        // round it.
        paddle.Transform.Position = new Vector3(0, _pile.Max(b => b.Transform.Position.Y) + 0.56f, 0);
        var body = paddle.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        paddle.AddComponent<BoxCollider>().Size = new Vector3(2, 0.3f, 1);
        var probe = paddle.AddComponent<ContactProbe>();

        // One second at this speed lowers the paddle by 0.5, enough to close the 0.25 gap and
        // press as far again into the pile.
        body.Velocity = new Vector3(0, -0.5f, 0);
        Run(1f);
        Assert.NotEmpty(probe.Collisions);
        float underside = paddle.Transform.Position.Y - 0.15f;
        var above = _pile.Where(b => b.Transform.Position.Y > underside).ToList();
        Assert.True(above.Count == 0, $"{above.Count} balls went through the paddle");
    }

    [Fact]
    public void Moving_or_pushing_a_resting_ball_by_code_wakes_it()
    {
        // The last two balls added come from the top row, so little or nothing lies on them.
        var moved = _pile[^1];
        var pushed = _pile[^2];
        float from = pushed.Transform.Position.Y;
        moved.Transform.Position = new Vector3(0, 5, 0);
        pushed.Velocity = new Vector3(0, 3, 0);
        Run(0.05f);
        Assert.False(moved.IsSleeping);
        Assert.False(pushed.IsSleeping);
        Run(0.25f);
        Assert.True(moved.Transform.Position.Y < 5f, "the ball moved by code hangs where it was put");
        // At 3 units a second the ball would rise 0.9 in the 0.3 seconds run so far; asking for
        // 0.3 leaves room for gravity.
        Assert.True(pushed.Transform.Position.Y > from + 0.3f, "the ball pushed up did not rise");
    }
}
