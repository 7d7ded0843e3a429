/*
 * Counts the enters and exits that trigger zones and the colliders inside them report, through a
 * ContactProbe on each side. The theory lets a weightless ball fall asleep inside a static box
 * zone, applies one Change, runs on and compares the totals. The second test builds its triggers
 * after the ball has fallen asleep, so the first overlap has to be noticed without the ball
 * moving.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Physics;

/// <summary>Trigger zones: a ball resting inside a static zone, then one thing happens to one of them; what each side hears.</summary>
public partial class PhysicsTests
{
    public enum Change { None, Leaves, Destroyed, Deactivated, DeactivatedAndBack, ZoneDestroyed, ZoneNoLongerTrigger, JoinsAnotherBody, ZoneMovedOff, ZoneMovedOffAndBack }

    [Theory]
    // what happens, then what the zone and the ball have heard (enters, exits)
    [InlineData(Change.None, 1, 0, 1, 0)]
    [InlineData(Change.Leaves, 1, 1, 1, 1)]
    [InlineData(Change.Destroyed, 1, 0, 1, 0)]
    [InlineData(Change.Deactivated, 1, 1, 1, 0)]
    [InlineData(Change.DeactivatedAndBack, 2, 1, 2, 0)]
    [InlineData(Change.ZoneDestroyed, 1, 0, 1, 0)]
    [InlineData(Change.ZoneNoLongerTrigger, 1, 1, 1, 1)]
    [InlineData(Change.JoinsAnotherBody, 1, 0, 1, 0)]
    [InlineData(Change.ZoneMovedOff, 1, 1, 1, 1)]
    [InlineData(Change.ZoneMovedOffAndBack, 2, 1, 2, 1)]
    public void A_collider_is_inside_once_from_its_first_overlap_and_leaves_once(Change change, int zoneEnters, int zoneExits, int ballEnters, int ballExits)
    {
        // No Rigidbody here, so the zone is static. Zone and ball share the same place: the ball,
        // 0.25 in radius, lies well within the 2 x 2 x 1 box.
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 1);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var ball = new SceneObject("ball");
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        var ballProbe = ball.AddComponent<ContactProbe>();

        Run(2f);    // long enough for the ball to fall asleep
        Assert.True(body.IsSleeping);
        // The probes are not reset afterwards, so the expected totals in the table include this
        // first enter.
        Assert.Equal((1, 0), (zoneProbe.Enters, zoneProbe.Exits));
        Assert.Equal((1, 0), (ballProbe.Enters, ballProbe.Exits));

        switch (change)
        {
            // At 10 units a second the ball covers about 5 in the closing half second; it is clear
            // of the zone after 1.25.
            case Change.Leaves: body.Velocity = new Vector3(10, 0, 0); break;
            case Change.Destroyed: SceneObject.Destroy(ball); break;
            case Change.Deactivated: ball.SetActive(false); break;
            // The short run between lets the simulation step without the ball. Coming back then
            // counts as a second enter on both sides, while the ball, inactive when it left, hears
            // no exit.
            case Change.DeactivatedAndBack:
                ball.SetActive(false);
                Run(0.1f);
                ball.SetActive(true);
                break;
            case Change.ZoneDestroyed: SceneObject.Destroy(zone); break;
            case Change.ZoneNoLongerTrigger:
                // Solid now, it pushes the ball out.
                zone.GetComponent<BoxCollider>()!.IsTrigger = false;
                break;
            // The collider stays where it is and only the body it belongs to changes, which must
            // count neither as leaving nor as entering again.
            case Change.JoinsAnotherBody:
                var holder = new SceneObject("holder");
                holder.AddComponent<Rigidbody>().UseGravity = false;
                SceneObject.Destroy(body);
                ball.Transform.SetParent(holder.Transform);
                break;
            // The box now spans 4 to 6 in height, far above the ball, which has not moved itself.
            case Change.ZoneMovedOff: zone.Transform.Position = new Vector3(0, 5, 0); break;
            case Change.ZoneMovedOffAndBack:
                zone.Transform.Position = new Vector3(0, 5, 0);
                Run(0.1f);
                zone.Transform.Position = Vector3.Zero;
                break;
        }
        Run(0.5f);

        Assert.Equal((zoneEnters, zoneExits), (zoneProbe.Enters, zoneProbe.Exits));
        Assert.Equal((ballEnters, ballExits), (ballProbe.Enters, ballProbe.Exits));
    }

    [Fact]
    public void Two_triggers_meet_once_and_a_trigger_made_over_a_resting_body_hears_it()
    {
        var ball = new SceneObject("ball");
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        Run(2f);
        Assert.True(body.IsSleeping);

        var zone = new SceneObject("zone");
        zone.AddComponent<SphereCollider>().IsTrigger = true;
        var zoneProbe = zone.AddComponent<ContactProbe>();
        var sensor = new SceneObject("sensor");
        // The spheres keep their default radius r. Zone and sensor meet if 2r exceeds 0.9, and the
        // sensor misses the ball if r + 0.25 is below 0.9, so the counts below need r between 0.45
        // and 0.65.
        sensor.Transform.Position = new Vector3(0.9f, 0, 0);
        sensor.AddComponent<Rigidbody>().UseGravity = false;
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        var sensorProbe = sensor.AddComponent<ContactProbe>();
        Run(0.5f);

        Assert.Equal(2, zoneProbe.Enters);       // the resting ball and the other trigger, each once
        Assert.Equal(1, sensorProbe.Enters);     // the zone, once; the ball is outside its reach
        Assert.Equal(0, zoneProbe.Exits + sensorProbe.Exits);
    }
}
