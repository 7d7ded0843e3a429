/*
 * Checks when the cannon fires, where its shells go and whom their blast hits. The Cannon helper
 * tunes the record, builds the weapon and returns after landing, by which time the first volley is
 * already in the air; tests either use those shells or clear them first. Shells are found through
 * the runtime's components, and a burst shell drops out of that search. Damage is read from the
 * hit points of shapes placed in the shells' way.
 */
using System.Numerics;
using Gearfall.Game.Tests.World;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Weapons;

public sealed class CannonTests
{
    const string KIND = "Shooter";

    /// <summary>A bench with one cannon, its record tuned first (barrels, period, turning) so building applies it.</summary>
    static (WeaponBench bench, Shooter cannon, PropsProperty record) Cannon(Vector3 slot, int barrels = 1,
        float cooldown = 100f, float attackSpeed = 0f, float rotateSpeed = 0f, float? range = null)
    {
        var bench = new WeaponBench(KIND);
        var record = bench.Record(KIND);
        record.target = barrels;
        record.cooldown = cooldown;
        record.attackSpeed = attackSpeed;
        record.rotateSpeed = rotateSpeed;
        // A null range leaves the record's own value in place.
        record.hitChargeRange = range ?? record.hitChargeRange;
        return (bench, bench.Build<Shooter>(KIND, slot), record);
    }

    /// <summary>
    /// Returns a fresh list of the shells that still exist, so a caller can destroy shells while
    /// looping over it.
    /// </summary>
    static List<Bullet> Shells(WeaponBench bench) => bench.Runtime.AllComponents<Bullet>().Where(b => b.Exists).ToList();

    [Fact]
    public void Each_barrel_fires_one_shell_per_volley_from_its_muzzle_toward_its_head_offset()
    {
        var (bench, cannon, _) = Cannon(new Vector3(6, 0, 0), barrels: 3);
        Assert.Equal(3, cannon.propsTile.Count);
        // The first volley left on the first running frame; a long cooldown keeps it the only one.
        Assert.Equal(3, Shells(bench).Count);

        // The first volley is removed so that the shells counted next come from the Shoot call
        // alone.
        foreach (var shell in Shells(bench)) SceneObject.Destroy(shell.Owner);
        bench.Frames(1);
        cannon.Shoot();
        var shells = Shells(bench);
        Assert.Equal(3, shells.Count);
        foreach (var barrel in cannon.propsTile)
        {
            Vector3 head = barrel.Find(Shooter.HEAD_PATH)!.Position, muzzle = barrel.Find(Shooter.START_FIRE_PATH)!.Position;
            // The aim is the head's offset from the barrel in x and y, with z set to -0.5 and not
            // taken from the offset. The barrels point different ways, so each aim matches exactly
            // one shell.
            var aim = new Vector3(head.X - barrel.Position.X, head.Y - barrel.Position.Y, -0.5f);
            var shell = Assert.Single(shells, s => Vector3.Distance(s.direction, aim) < 1e-4f);
            Assert.True(Vector3.Distance(new Vector3(muzzle.X, muzzle.Y, -0.5f), shell.Transform.Position) < 1e-4f);
            // Shells hang under the level's body and not under the cannon, so the cannon's turning
            // does not carry them along.
            Assert.Equal(bench.Level.body, shell.Transform.Parent);
        }
    }

    /// <summary>
    /// The period is cooldown less attackSpeed: 2 - 0.5 = 1.5 s, or 90 frames at 60 a second. A
    /// period of zero or below, as in 1 - 1.5 = -0.5, gives a volley every frame.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 90)]   // a volley every 1.5 s
    [InlineData(1f, 1f, 1)]      // no time left between volleys: one every running frame
    [InlineData(1f, 1.5f, 1)]
    public void Volleys_leave_once_per_cooldown_less_attack_speed(float cooldown, float attackSpeed, int framesApart)
    {
        var (bench, _, _) = Cannon(new Vector3(6, 0, 0), cooldown: cooldown, attackSpeed: attackSpeed);
        // Seeded with the shells already flying, so only later volleys are recorded. With one
        // barrel, each new shell stands for one volley.
        var seen = new HashSet<Bullet>(Shells(bench));
        var volleyFrames = new List<int>();
        for (int frame = 0; frame < 400; frame++)
        {
            bench.Frames(1);
            foreach (var shell in Shells(bench))
                if (seen.Add(shell)) volleyFrames.Add(frame);
        }
        // Even at 91 frames apart, four volleys need at most 364 of the 400 frames.
        Assert.True(volleyFrames.Count >= 4);
        Assert.Equal(volleyFrames.Count, volleyFrames.Distinct().Count());
        // The extra frame allows for a timer that passes its limit one frame late.
        for (int i = 1; i < volleyFrames.Count; i++)
            Assert.InRange(volleyFrames[i] - volleyFrames[i - 1], framesApart, framesApart + 1);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(0.9f)]
    public void A_burst_hits_once_every_tile_its_blast_reaches_in_the_field_plane_and_none_beyond(float scale)
    {
        const float hp = 10f;
        var (bench, cannon, record) = Cannon(new Vector3(7, -8, 0));
        record.radius = scale;
        var shape = bench.PinnedShape(WorldBench.Block(9, 9), new Vector3(-2, 2, 0), hp);
        bench.Frames(1);
        var tiles = shape.tiles.ToList();
        // Centred on a tile, no other tile's edge comes within 0.04 of the blast's edge at either scale.
        var centre = tiles[tiles.Count / 2].Transform.Position;

        var shell = SceneObject.Instantiate(cannon.bulletPrefab!).GetComponent<Bullet>()!;
        // The shell sits at z -0.5 while the tiles' plane is z 0. The blast is measured in x and y
        // only, so this depth must not shorten its reach.
        shell.Transform.Position = centre with { Z = -0.5f };
        // At rest with no range: it bursts where it is on its first frame.
        shell.Fly(Vector3.Zero, cannon.Owner, 0f, 0f, record);
        bench.Seconds(1f);

        // The blast radius is 4/3 of the record's radius: 0.6 reaches 0.8 and 0.9 reaches 1.2.
        float blast = scale * 4f / 3f;
        int inside = 0;
        foreach (var tile in tiles)
        {
            var p = tile.Transform.Position;
            // Distance from the burst to the tile's near edge: centre distance less the collider's
            // radius in world scale. A tile whose centre lies outside the blast is still hit when
            // its edge is inside.
            float reach = new Vector2(p.X - centre.X, p.Y - centre.Y).Length() - tile.colli.Radius * tile.Transform.LossyScale.X;
            if (reach <= blast) inside++;
            Assert.Equal(reach <= blast ? hp - record.damage : hp, tile.hp, 4);
        }
        // Requires at least five tiles hit and ten spared, so the loop above has truly tested both
        // outcomes.
        Assert.InRange(inside, 5, tiles.Count - 10);
        Assert.False(shell.Exists);
    }

    [Fact]
    public void A_shell_aimed_nearer_than_its_range_bursts_on_its_aim_point_and_is_gone()
    {
        // The only barrel points along +x: its shells head for (1, 0), two units from the cannon, inside its range.
        var (bench, _, record) = Cannon(new Vector3(3, 0, 0));
        // The range has to end well past the aim point two units away; otherwise the shell could
        // burst from running out of range and the test would show nothing.
        Assert.True(record.hitChargeRange > 2.5f);
        var shape = bench.PinnedShape(WorldBench.Block(3, 3), new Vector3(1, 0, 0), hp: 10f);
        bench.Frames(1);
        var shell = Assert.Single(Shells(bench));
        bench.Seconds(2f);
        // The reference taken in flight still gives the shell's flag after its object has gone.
        Assert.True(shell.isExplode);
        Assert.Empty(Shells(bench));
        Assert.Contains(shape.tiles, t => t.hp < 10f);
    }

    [Theory]
    [InlineData(GameState.PAUSE)]
    [InlineData(GameState.LOADING)]
    public void Shells_in_flight_keep_flying_and_burst_when_the_game_stops_playing_while_the_cannon_rests(GameState state)
    {
        // Its shell flies left from the muzzle and bursts four units from the cannon, near x = 2.
        var (bench, cannon, record) = Cannon(new Vector3(6, 0, 0), cooldown: 0.5f, range: 4f);
        var shape = bench.PinnedShape(WorldBench.Block(3, 3), new Vector3(2, 0, 0), hp: 10f);
        var shell = Assert.Single(Shells(bench));
        Assert.False(shell.isExplode);

        // With a cooldown of 0.5 s, a cannon still at work would fire several times in the 1.5 s
        // that follow.
        bench.Game.state = state;
        // Turning is switched on only now, after the shell has left along a known heading; the
        // stopped cannon must ignore it until play resumes.
        record.rotateSpeed = 90f;
        float turn = cannon.Transform.RotationZ;
        bench.Seconds(1.5f);

        Assert.True(shell.isExplode);
        Assert.InRange(shell.Transform.Position.X, 1.8f, 2.2f);
        Assert.Contains(shape.tiles, t => t.hp < 10f);
        Assert.Empty(Shells(bench));
        Assert.Equal(turn, cannon.Transform.RotationZ, 4);

        bench.Game.state = GameState.PLAYING;
        bench.Seconds(0.5f);
        // A single shell shows that the stopped time was not saved up and fired off as extra
        // volleys.
        Assert.Single(Shells(bench));
        Assert.NotEqual(turn, cannon.Transform.RotationZ, 2);
    }
}
