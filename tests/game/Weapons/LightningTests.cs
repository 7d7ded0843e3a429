/*
 * Exercises the lightning tower: its pace, aim, choice of tiles, extra barrels, damage and the
 * look of its bolts. The nested Tower wraps a WeaponBench; its Frame() moves the game on by one
 * frame and returns the balls new in it, which the tests count as strikes. Record changes and
 * cards come before Build, so the tower is built with them in place. The last test needs no tower
 * and drives a single bolt line on a bare scene object.
 */
using System.Numerics;
using Gearfall.Game.Tests.World;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Weapons;

public sealed class LightningTests
{
    /// <summary>
    /// Enough hit points for tiles to stay attached through a whole test, so that damage can be
    /// read from them.
    /// </summary>
    const float TOUGH = 1000f;

    /// <summary>A lightning tower built on a slot, with its kind's record, and the balls it has fired so far.</summary>
    sealed class Tower
    {
        public readonly WeaponBench Bench = new(nameof(Weapon.Lightning));
        /// <summary>
        /// Remembers the balls already reported, so a ball that lives for many frames counts as one
        /// strike.
        /// </summary>
        readonly HashSet<LightningBall> _seen = new();
        /// <summary>
        /// Null until Build has run, whereas Record and Card can be used before that.
        /// </summary>
        public Lightning Lightning = null!;

        public PropsProperty Record => Bench.Record(nameof(Weapon.Lightning));

        public Tower Build(Vector3 slot)
        {
            Lightning = Bench.Build<Lightning>(nameof(Weapon.Lightning), slot);
            return this;
        }

        /// <summary>One card of the kind, applied by the upgrade routine once the dialog has hidden.</summary>
        public void Card(string upgradeType)
        {
            var routine = Bench.Game.UpgradeCoruetine(nameof(Weapon.Lightning), upgradeType);
            // Must be set before the loop below, which lets no frame pass: a routine still waiting
            // for the dialog would spin there forever.
            Bench.Game.isPowerUpHide = true;
            while (routine.MoveNext()) { }
        }

        /// <summary>One frame; answers the balls that appeared in it.</summary>
        public List<LightningBall> Frame()
        {
            Bench.Frames(1);
            var fresh = new List<LightningBall>();
            foreach (var ball in Bench.Runtime.AllComponents<LightningBall>())
                if (ball.Exists && _seen.Add(ball)) fresh.Add(ball);
            return fresh;
        }

        /// <summary>
        /// A bolt line is hidden by emptying its points, so two or more points mean it can be seen.
        /// </summary>
        public static bool Shown(ThunderLineController line) => line.lr.Points.Count >= 2;
    }

    /// <summary>
    /// The period is the cooldown less the attack speed, which each card multiplies by 1.2. Three
    /// cards give 0.2 * 1.728 = 0.3456 and a period of about 0.854 s.
    /// </summary>
    [Theory]
    [InlineData(1.2f, 0.2f, 0, 1.0f)]
    [InlineData(1.2f, 0.2f, 1, 0.96f)]  // one Attack Speed card: 0.24
    [InlineData(1.2f, 0.2f, 3, 1.2f - 0.2f * 1.728f)]
    public void Bolts_come_once_per_cooldown_less_attack_speed(float cooldown, float attackSpeed, int cards, float period)
    {
        var tower = new Tower();
        // Set before the cards, because they multiply the attack speed they find.
        tower.Record.cooldown = cooldown;
        tower.Record.attackSpeed = attackSpeed;
        for (int i = 0; i < cards; i++) tower.Card(PowerUp.UPGRADE_ATTACK_SPEED);
        tower.Build(new Vector3(0, -3, 0));
        tower.Bench.PinnedShape(WorldBench.Block(3, 3), new Vector3(0, 2, 0), TOUGH);

        var bolts = new List<float>();
        for (int frame = 0; frame < 4 * 60; frame++)
            if (tower.Frame().Count > 0) bolts.Add(frame * WorldBench.FRAME);

        Assert.True(bolts.Count >= 3, $"only {bolts.Count} bolts in 4 s");
        // Only gaps between bolts are checked, not the wait for the first. A bolt can come just on
        // a frame, so a gap may run over by up to two frames but may not fall short.
        for (int i = 1; i < bolts.Count; i++)
            Assert.InRange(bolts[i] - bolts[i - 1], period - 0.001f, period + 2 * WorldBench.FRAME);
    }

    [Fact]
    public void With_attack_speed_up_to_the_cooldown_it_strikes_on_every_aimed_frame()
    {
        var tower = new Tower();
        // Cooldown less attack speed is now zero, so aim is all that can hold a strike back.
        tower.Record.attackSpeed = tower.Record.cooldown;
        tower.Build(new Vector3(0, -3, 0));
        tower.Bench.PinnedShape(WorldBench.Block(3, 3), new Vector3(0, 2, 0), TOUGH);
        // These frames let the crown turn to its tile; their balls are not counted.
        for (int i = 0; i < 30; i++) tower.Frame();

        int frames = 30, bolts = 0;
        for (int i = 0; i < frames; i++) bolts += tower.Frame().Count;
        Assert.Equal(frames, bolts);
    }

    [Theory]
    [InlineData(0f, 4f, 0, 2)]     // straight above the crown: the first running frame strikes
    [InlineData(4f, 1.2f, 20, 240)] // far off to the side: not until the crown has turned to it
    public void It_strikes_only_once_its_crown_points_within_five_degrees_of_the_tile(float x, float y, int notBefore, int within)
    {
        var tower = new Tower();
        // A fixed turning speed, on which the frame limits of the cases depend.
        tower.Record.rotateSpeed = 3f;
        tower.Build(new Vector3(0, 0, 0));
        var tile = tower.Bench.PinnedShape(WorldBench.Block(1, 1), new Vector3(x, y, 0), TOUGH).tiles[0];

        int first = -1;
        for (int frame = 0; frame < within && first < 0; frame++)
        {
            bool struck = tower.Frame().Count > 0;
            float off = OffAim(tower.Lightning, tile.Transform.Position);
            // The limit is checked from both sides: a frame without a strike must be more than 5
            // degrees off, and a striking one within 5, give or take rounding.
            if (struck) first = frame;
            else if (first < 0) Assert.True(off > 4.99f, $"held back at {off:0.0} degrees off aim");
            if (struck) Assert.True(off <= 5.001f, $"struck {off:0.0} degrees off aim");
        }
        // Without any strike first is still -1, which lies below both lower limits and fails here.
        Assert.InRange(first, notBefore, within - 1);
    }

    /// <summary>Degrees between where the crown points and where the tile is, seen from the turning centre.</summary>
    static float OffAim(Lightning lightning, Vector3 tile)
    {
        var c = lightning.center.Position;
        var toHead = Vector2.Normalize(new Vector2(lightning.head.Position.X - c.X, lightning.head.Position.Y - c.Y));
        var toTile = Vector2.Normalize(new Vector2(tile.X - c.X, tile.Y - c.Y));
        // Rounding can push the dot product of two unit vectors just past 1, where Acos gives NaN;
        // the clamp prevents that.
        return MathF.Acos(Math.Clamp(Vector2.Dot(toHead, toTile), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// With one tile the volley is a single ball and the extra line stays dark; with nine tiles
    /// each volley is two balls.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 3, true)]
    public void An_extra_barrel_strikes_only_when_two_or_more_tiles_are_in_reach(int width, int height, bool extraStrikes)
    {
        var tower = new Tower();
        tower.Card(PowerUp.UPGRADE_TARGET);
        tower.Build(new Vector3(0, -3, 0));
        Assert.Equal(2, tower.Lightning.dynamicThunders.Count);
        tower.Bench.PinnedShape(WorldBench.Block(width, height), new Vector3(0, 2, 0), TOUGH);

        int volleys = 0;
        bool extraShown = false;
        for (int frame = 0; frame < 3 * 60; frame++)
        {
            var balls = tower.Frame();
            if (balls.Count == 0) continue;
            volleys++;
            Assert.Equal(extraStrikes ? 2 : 1, balls.Count);
            // Gathered over all volleys, since one sighting of the extra line settles it either
            // way.
            extraShown |= Tower.Shown(tower.Lightning.dynamicThunders[1]);
        }
        // With no volleys the single-tile case would pass without having tested anything.
        Assert.True(volleys >= 2, $"only {volleys} volleys");
        Assert.Equal(extraStrikes, extraShown);
    }

    [Fact]
    public void A_bolt_hits_every_tile_on_its_way_to_the_tile_it_strikes()
    {
        var tower = new Tower();
        // Fixes the random choices, so the run of extra bolts is the same each time.
        RandomSource.Seed(3);
        tower.Card(PowerUp.UPGRADE_TARGET);
        tower.Build(new Vector3(0, -3, 0));
        // Sorted from the bottom up: the tower stands below, so a lower index is nearer to it.
        var column = tower.Bench.PinnedShape(WorldBench.Block(1, 6), new Vector3(0, 2.5f, 0), TOUGH).tiles
            .OrderBy(t => t.Transform.Position.Y).ToList();
        var extra = tower.Lightning.dynamicThunders[1];
        float damage = tower.Record.damage;

        for (int frame = 0; frame < 6 * 60; frame++)
        {
            // Taken before the frame runs, to measure what this one volley costs each tile.
            var before = column.Select(t => t.hp).ToList();
            if (tower.Frame().Count == 0) continue;
            // The extra bolt ends on a tile up the column; the ray along it passes all the tiles below that one.
            float endY = extra.lr.Points[^1].Y;
            int struck = column.FindIndex(t => MathF.Abs(t.Transform.Position.Y - endY) < 0.1f);
            // Also catches -1, the answer when no tile lies at the bolt's end.
            Assert.True(struck >= 1, "the extra bolt ended off the column's upper tiles");
            // Shorter bolts are passed over until one has at least three tiles below its end.
            if (struck < 3) continue;
            // Tested as at least one hit's damage, because the main bolt or a ball may strike the
            // same tile in that frame.
            for (int i = 0; i <= struck; i++)
                Assert.True(before[i] - column[i].hp >= damage - 1e-4f, $"tile {i} below the end at {struck} was not hit");
            // The tile right above the end is left out, since the ball there may touch it. With
            // the end at index 3 only tile 5 is checked; from 4 up there is none.
            for (int i = struck + 2; i < column.Count; i++)
                Assert.Equal(before[i], column[i].hp);
            return;
        }
        Assert.Fail("no extra bolt reached three tiles up the column");
    }

    [Fact]
    public void A_locked_tile_knocked_loose_is_dropped_and_the_next_bolt_strikes_the_nearest_intact_tile()
    {
        var tower = new Tower().Build(new Vector3(0, -3, 0));
        var tiles = tower.Bench.PinnedShape(WorldBench.Block(3, 3), new Vector3(0, 2, 0), TOUGH).tiles.ToList();
        while (tower.Frame().Count == 0) { }
        tower.Frame();
        var locked = tower.Lightning.targetScript;
        Assert.NotNull(locked);
        Assert.True(tower.Lightning.isLockedTarget);

        // The tile is knocked loose while the tower is still locked on it.
        locked.Detach();
        LightningBall? ball = null;
        for (int frame = 0; frame < 60 && ball == null; frame++) ball = tower.Frame().FirstOrDefault();
        Assert.NotNull(ball);
        var at = new Vector2(ball.Transform.Position.X, ball.Transform.Position.Y);
        // The ball appears on the struck tile, so its position tells which one it was; Single
        // throws unless exactly one tile fits.
        var struck = tiles.Single(t => Vector2.Distance(new Vector2(t.Transform.Position.X, t.Transform.Position.Y), at) < 0.01f);
        Assert.NotSame(locked, struck);
        var from = tower.Lightning.Transform.Position;
        // Distances are compared rather than tiles, because tiles to the left and right of the
        // tower can be equally near.
        Assert.Equal(tiles.Where(t => !t.hasDetach).Min(t => Vector3.DistanceSquared(t.Transform.Position, from)),
            Vector3.DistanceSquared(struck.Transform.Position, from), 3);
    }

    [Theory]
    [InlineData(0, 0.36f)]   // radius 0.9 on a template scale of 0.4
    [InlineData(1, 0.45f)]   // one Radius card: 1.125
    public void A_ball_is_sized_by_the_radius_hits_what_it_touches_and_goes_with_its_line(int cards, float scale)
    {
        var tower = new Tower();
        // The expected sizes rest on this starting radius: 0.9 * 0.4 = 0.36, and 0.9 * 1.25 * 0.4
        // = 0.45 after a card.
        Assert.Equal(0.9f, tower.Record.radius);
        for (int i = 0; i < cards; i++) tower.Card(PowerUp.UPGRADE_RADIUS);
        tower.Build(new Vector3(0, -3, 0));
        var tiles = tower.Bench.PinnedShape(WorldBench.Block(3, 3), new Vector3(0, 2, 0), TOUGH).tiles.ToList();

        LightningBall? ball = null;
        for (int frame = 0; frame < 60 && ball == null; frame++) ball = tower.Frame().FirstOrDefault();
        Assert.NotNull(ball);
        Assert.Equal(new Vector3(scale), ball.Transform.LocalScale, new Vector3Near(1e-4f));
        var line = tower.Lightning.dynamicThunder;
        Assert.True(Tower.Shown(line));

        // Looks 0.05 s before the ball's time is up and again 0.05 s after it, so its life is
        // pinned down from both sides.
        tower.Bench.Seconds(Lightning.BALL_SECONDS - 0.05f);
        Assert.True(ball.Exists && Tower.Shown(line));
        // The ray hits only the struck tile; its neighbours are hit by the ball touching them.
        Assert.True(tiles.Count(t => t.hp < TOUGH) >= 3, "the ball hit none of the struck tile's neighbours");
        tower.Bench.Seconds(0.1f);
        Assert.False(ball.Exists);
        Assert.False(Tower.Shown(line));
    }

    [Fact]
    public void A_ball_hits_loose_tiles_it_touches_as_well_as_attached_ones()
    {
        var tower = new Tower().Build(new Vector3(0, -3, 0));
        // Without this the loose tile would fall away from the ball.
        Physics.Gravity = Vector3.Zero;
        var loose = tower.Bench.World.LooseTile(new Vector3(0, 2, 0));
        float hp = loose.hp;

        // Spawned by hand, so no bolt's ray takes part and the damage comes from the ball alone.
        var ball = tower.Lightning.SpawnLightningBall(loose.Transform.Position)!;
        ball.Explode(Lightning.BALL_SECONDS, tower.Lightning.dynamicThunder, loose.Transform, tower.Record);
        tower.Bench.Frames(3);

        // The loss after three frames is one hit, not one for each frame of touching.
        Assert.Equal(hp - tower.Record.damage, loose.hp, 4);
    }

    [Fact]
    public void It_strikes_in_any_game_state_and_once_a_level_is_won_it_finds_nothing_left_to_strike()
    {
        var tower = new Tower().Build(new Vector3(0, -3, 0));
        tower.Bench.PinnedShape(WorldBench.Block(3, 3), new Vector3(0, 2, 0), TOUGH);
        tower.Bench.Game.state = GameState.PAUSE;
        int bolts = 0;
        for (int frame = 0; frame < 3 * 60; frame++) bolts += tower.Frame().Count;
        Assert.True(bolts >= 2, $"{bolts} bolts in 3 s while the game was not playing");

        tower.Bench.Game.state = GameState.FINISHED;
        // One frame to take in the new state; whatever it fires is left out of the count.
        tower.Frame();
        bolts = 0;
        for (int frame = 0; frame < 3 * 60; frame++) bolts += tower.Frame().Count;
        Assert.Equal(0, bolts);
        // The fixed line is still shown although nothing is being struck.
        Assert.True(Tower.Shown(tower.Lightning.fixThunder));
    }

    [Fact]
    public void A_frame_whose_work_fails_is_dropped_without_a_word_and_the_next_one_starts_again()
    {
        var tower = new Tower().Build(new Vector3(0, -3, 0));
        tower.Bench.PinnedShape(WorldBench.Block(3, 3), new Vector3(0, 2, 0), TOUGH);
        var center = tower.Lightning.center;
        var logged = new List<string>();
        int bolts = 0;
        using (Log.Listen((level, message) => { if (level == LogLevel.Error) logged.Add(message); }))
        {
            // With its centre gone the tower's work fails on every frame until the centre is put
            // back.
            tower.Lightning.center = null!;
            for (int frame = 0; frame < 60; frame++) bolts += tower.Frame().Count;
        }
        Assert.Empty(logged);
        Assert.Equal(0, bolts);

        tower.Lightning.center = center;
        // The count is still zero at this point, so any bolt must come from after the repair.
        for (int frame = 0; frame < 2 * 60; frame++) bolts += tower.Frame().Count;
        Assert.True(bolts > 0, "the lightning did not start again");
    }

    /// <summary>
    /// Equality within a tolerance needs a constant hash, as two vectors that count as equal could
    /// otherwise hash differently.
    /// </summary>
    sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }

    /// <summary>
    /// A step lasts 1 / fps and a frame 1/60 s, so 30 needs two frames, 60 one and 20 three.
    /// </summary>
    [Theory]
    [InlineData(30f, 2)]
    [InlineData(60f, 1)]
    [InlineData(20f, 3)]
    public void A_bolt_line_steps_through_its_looks_whenever_a_step_of_time_has_gathered(float fps, int framesPerStep)
    {
        var bench = new WeaponBench(nameof(Weapon.Lightning));
        var owner = new SceneObject("Bolt");
        var line = owner.AddComponent<LineRenderer>();
        var thunder = owner.AddComponent<ThunderLineController>();
        thunder.lr = line;
        thunder.fps = fps;
        // Each look has a different first bend, so the shape of the line tells which look is being
        // drawn.
        thunder.textures = [Look(1f), Look(-1f), Look(0.5f), Look(-0.5f)];
        Vector3 start = new(0, 0, 0), end = new(4, 0, 0);
        thunder.SetPositions(start, end);

        var steps = new List<int>();
        var bends = new List<float>();
        for (int frame = 1; frame <= 5 * framesPerStep; frame++)
        {
            bench.Frames(1);
            steps.Add(thunder.animationStep);
            // The bolt runs along X, so the height of its second point is the bend alone, scaled
            // by bendReach.
            bends.Add(line.Points[1].Y / thunder.bendReach);
            Assert.Equal(start, line.Points[0]);
            Assert.Equal(end, line.Points[^1]);
        }
        // The look after each step: it starts at 0, and the fourth step wraps from 3 back to 0.
        int[] shown = [1, 2, 3, 0, 1];
        for (int i = 0; i < steps.Count; i++)
        {
            // With two frames a step, frame 1 gives 1 / 2 = 0 and still shows look 0, frame 2
            // gives shown[0] = 1, and frame 8 gives shown[3] = 0.
            int expected = (i + 1) / framesPerStep == 0 ? 0 : shown[(i + 1) / framesPerStep - 1];
            Assert.Equal(expected, steps[i]);
            Assert.Equal(thunder.textures[expected].Bends[0], bends[i], 3);
        }

        thunder.StopBeat();
        Assert.Empty(line.Points);
    }

    static ThunderFrame Look(float bend) => new([bend, -bend]);
}
