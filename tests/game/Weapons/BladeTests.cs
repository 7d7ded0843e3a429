using System.Numerics;
using Gearfall.Game.Tests.World;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Weapons;

public sealed class BladeTests
{
    [Fact]
    public void A_running_saw_cuts_the_tiles_its_blade_reaches_at_most_once_per_cooldown()
    {
        var bench = new WeaponBench("Saw");
        var saw = bench.Build<Saw>("Saw", new Vector3(0, -2f, 0));
        Assert.True(saw.isRunning);
        // A block falling through the blade: tiles keep entering it.
        var shape = bench.World.Shape(WorldBench.Block(6, 12), new Vector3(0.5f, 3f, 0));
        var tiles = shape.tiles.ToList();
        int before = tiles.Count(t => t.hasDetach);
        bench.Seconds(1f);
        int cut = tiles.Count(t => t.hasDetach) - before;
        float cooldown = bench.Record("Saw").cooldown;
        Assert.InRange(cut, 1, (int)(1f / cooldown) + 1);
    }
}
