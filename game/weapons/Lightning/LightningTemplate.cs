/*
 * Turns the settings of one weapon file into a finished lightning tower that the Lightning
 * component can run without further wiring. Build clamps the settings, assembles the cubes under
 * the root, then fills the component's fields with the markers, sockets, arc line and first
 * barrel. Two delegates stay behind on the component: one makes a barrel at each upgrade, the
 * other a ball at each bolt. Both capture the same settings object, and the barrels also read the
 * bolt frames stored on it, so those frames must exist before the first barrel is made.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The lightning tower's look, lines and ball, as the weapon file describes them.</summary>
public sealed class LightningParts
{
    /// <summary>
    /// Half the distance between the sockets, which sit at minus and plus this value: 0.85 puts
    /// them 1.7 apart. Build raises anything under 0.2.
    /// </summary>
    public float SocketSpread { get; set; } = 0.85f;
    public float HeadHeight { get; set; } = 1.6f;
    public float ArcWidth { get; set; } = 0.2f;
    public float ArcBend { get; set; } = 0.18f;
    public float BoltWidth { get; set; } = 0.3f;
    public float BoltBend { get; set; } = 0.35f;
    /// <summary>Looks each line steps through, and its steps per second.</summary>
    public int LineFrames { get; set; } = 6;
    public float LineFps { get; set; } = 30f;
    /// <summary>The ball's scale on the template (the record's radius multiplies it) and its touch radius at scale 1.</summary>
    public float BallScale { get; set; } = 0.4f;
    public float BallReach { get; set; } = 1.6f;
    public string Bolt { get; set; } = "#5B4DFF";
    public string Socket { get; set; } = "#9C94FF";
    public string Steel { get; set; } = "#5A6573";
    public string Coil { get; set; } = "#C98A3C";

    /// <summary>
    /// Filled by Build and kept out of the JSON. Barrel reads BoltFrames without a null check, so
    /// it relies on Build having set them.
    /// </summary>
    [JsonIgnore] internal ThunderFrame[]? ArcFrames;
    [JsonIgnore] internal ThunderFrame[]? BoltFrames;
}

/// <summary>Builds "Prefabs/Props/Lightning": a coil tower whose crown carries two glowing sockets with a crackling arc
/// between them; the whole tower turns to aim its crown. Barrels are bolt lines; the ball is a glowing trigger.</summary>
static class LightningTemplate
{
    const float BASE_CUBE = 0.34f;
    const float COIL_CUBE = 0.42f;
    const float CROWN_CUBE = 0.26f;
    const float SOCKET_CUBE = 0.36f;
    const float SOCKET_GLOW = 1.1f;
    const float SOCKET_LIGHT = 1.6f;
    const int ARC_BENDS = 3;
    const int BOLT_BENDS = 7;
    const float ARC_CRACKLE = 1.5f;
    const float BOLT_CRACKLE = 2.5f;

    public static SceneObject Build(WeaponTemplate template)
    {
        var parts = template.Parts<LightningParts>();
        string where = "Weapon " + template.Name;
        var bolt = ContentFile.ParseColor(parts.Bolt, Color.White, where);
        var socketColor = ContentFile.ParseColor(parts.Socket, Color.White, where);
        var steel = ContentFile.ParseColor(parts.Steel, Color.White, where);
        var coil = ContentFile.ParseColor(parts.Coil, Color.White, where);
        // Made once per settings object and then shared by its lines. The fixed seeds give the
        // same shapes on each build, and differ so that arc and bolt do not draw from the same
        // random sequence.
        parts.ArcFrames ??= ThunderFrames(parts.LineFrames, ARC_BENDS, seed: 1);
        parts.BoltFrames ??= ThunderFrames(parts.LineFrames, BOLT_BENDS, seed: 2);

        var lightning = template.Root<Lightning>();
        var root = lightning.Owner.Transform;
        float top = Math.Max(parts.HeadHeight, 0.5f), spread = Math.Max(parts.SocketSpread, 0.2f);

        CubeParts.Ring(root, "Base", 0.55f, BASE_CUBE, steel);
        CubeParts.At(root, "Hub", Vector3.Zero, 0.7f, steel.Scaled(0.7f), 45f);
        // The step is 0.8 of a cube, so neighbours overlap. With a height of 1.6 the limit is 1.34
        // and cubes land at 0.42, 0.756 and 1.092; at the minimum height of 0.5 the limit is 0.24
        // and no coil is placed.
        for (float y = COIL_CUBE; y < top - CROWN_CUBE; y += COIL_CUBE * 0.8f)
            CubeParts.At(root, "Coil", new Vector3(0, y, 0), COIL_CUBE, coil);
        // The small tolerance keeps a last cube whose x rounding has pushed just past the spread.
        for (float x = -spread; x <= spread + 1e-4f; x += CROWN_CUBE * 0.9f)
            CubeParts.At(root, "Crown", new Vector3(x, top - CROWN_CUBE, 0), CROWN_CUBE, steel);

        lightning.center = WeaponTemplate.Part("Center", root).Transform;
        // The head must lie straight up from the centre: LookAtTarget treats zero rotation as
        // facing up, while IsAimed measures the line from centre to head. A sideways offset would
        // add a constant aiming error, and beyond five degrees the tower would settle without
        // firing.
        lightning.head = Marker("Head", root, new Vector3(0, top, 0));
        lightning.leftSocket = Socket("LeftSocket", root, new Vector3(-spread, top, 0), socketColor, bolt);
        lightning.rightSocket = Socket("RightSocket", root, new Vector3(spread, top, 0), socketColor, bolt);

        var arc = WeaponTemplate.Part("FixThunder", root);
        lightning.fixThunder = Line(arc, parts.ArcFrames, parts, parts.ArcWidth, parts.ArcBend, bolt, ARC_CRACKLE);

        var holder = WeaponTemplate.Part(Props.HOLDER_NAME, root);
        // Upgrades place new barrels at the holder, so it shares the right socket's spot, from
        // which the bolts are drawn.
        holder.Transform.LocalPosition = lightning.rightSocket.LocalPosition;
        lightning.propsTileHolder = holder.Transform;
        Template barrel = () => Barrel(parts, bolt);
        lightning.propsTilePrefab = barrel;
        // The first barrel goes through the same delegate as later ones. It is both
        // dynamicThunder, fired by Beat, and entry 0 of dynamicThunders, which
        // FindTargetForAllSocket skips by starting at 1; another line in that place would never
        // fire with the extras.
        var first = SceneObject.Instantiate(barrel, holder.Transform);
        lightning.propsTile.Add(first.Transform);
        lightning.dynamicThunder = first.GetComponent<ThunderLineController>()!;
        lightning.dynamicThunders.Add(lightning.dynamicThunder);

        lightning.lightingBallPrefab = () => Ball(parts, bolt);
        return root.Owner;
    }

    static Transform Marker(string name, Transform parent, Vector3 at)
    {
        var marker = WeaponTemplate.Part(name, parent);
        marker.Transform.LocalPosition = at;
        return marker.Transform;
    }

    /// <summary>A socket: a bright cube in a soft glow of the bolt's colour.</summary>
    static Transform Socket(string name, Transform parent, Vector3 at, Color color, Color glow)
    {
        var socket = Marker(name, parent, at);
        CubeParts.At(socket, "Stud", Vector3.Zero, SOCKET_CUBE, color, 45f).GetComponent<CubeRenderer>()!.Light = SOCKET_LIGHT;
        Glow(socket, SOCKET_GLOW, glow);
        return socket;
    }

    static SpriteRenderer Glow(Transform parent, float size, Color tint)
    {
        var glow = WeaponTemplate.Part("Glow", parent).AddComponent<SpriteRenderer>();
        glow.Picture = GlowPicture.Shared;
        glow.Size = new Vector2(size);
        glow.Tint = tint;
        return glow;
    }

    /// <summary>One barrel: a bolt line, hidden until it fires.</summary>
    static SceneObject Barrel(LightningParts parts, Color color)
    {
        // Made without a parent, since the caller attaches it to the holder.
        var barrel = WeaponTemplate.Part("Bolt", null);
        Line(barrel, parts.BoltFrames!, parts, parts.BoltWidth, parts.BoltBend, color, BOLT_CRACKLE);
        return barrel;
    }

    static ThunderLineController Line(SceneObject owner, ThunderFrame[] frames, LightningParts parts, float width, float bend, Color color, float crackle)
    {
        var line = owner.AddComponent<LineRenderer>();
        line.Width = Math.Max(width, 0.02f);
        line.Color = color;
        line.AnimationSpeed = crackle;
        var thunder = owner.AddComponent<ThunderLineController>();
        thunder.lr = line;
        thunder.textures = frames;
        thunder.fps = Math.Max(parts.LineFps, 1f);
        thunder.bendReach = bend;
        return thunder;
    }

    /// <summary>The ball: a glowing trigger on a kinematic body of its own, so it meets shapes at rest.</summary>
    static SceneObject Ball(LightningParts parts, Color color)
    {
        var ball = WeaponTemplate.Part("LightningBall", null);
        // Explode multiplies this scale by the record's radius: 0.4 with a radius of 2 gives 0.8,
        // so a reach of 1.6 touches tiles within 1.28.
        ball.Transform.LocalScale = new Vector3(Math.Max(parts.BallScale, 0.05f));
        var body = ball.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = ball.AddComponent<SphereCollider>();
        float reach = Math.Max(parts.BallReach, 0.1f);
        trigger.Radius = reach;
        trigger.IsTrigger = true;
        ball.AddComponent<LightningBall>();

        // Both glows follow the touch radius, so changing the reach keeps picture and trigger in
        // proportion: the tinted one is wider than the touch diameter of twice the reach, the
        // white core narrower.
        Glow(ball.Transform, reach * 3.4f, color);
        Glow(ball.Transform, reach * 1.6f, Color.White);
        var sparks = ball.AddComponent<ParticleEmitter>();
        sparks.Rate = 50f;
        sparks.BurstCount = 12;
        sparks.Lifetime = 0.25f;
        sparks.Speed = 5f;
        sparks.StartSize = 0.5f;
        sparks.EndSize = 0.05f;
        sparks.StartColor = Color.White;
        sparks.EndColor = color.WithAlpha(0);
        return ball;
    }

    /// <summary>Jagged looks for a line: each bend is random, and smaller near the ends so the line meets its sockets.</summary>
    static ThunderFrame[] ThunderFrames(int count, int bends, int seed)
    {
        var random = new Random(seed);
        // At least one frame is made even when the file asks for zero or fewer, and at most 32.
        var frames = new ThunderFrame[Math.Clamp(count, 1, 32)];
        for (int f = 0; f < frames.Length; f++)
        {
            var offsets = new float[bends];
            for (int k = 0; k < bends; k++)
            {
                // Counting from k + 1 over bends + 1 leaves out the line's two ends, where the
                // sine is zero. Three bends get about 0.71, 1 and 0.71, so the middle may stray
                // farthest.
                float taper = MathF.Sin(MathF.PI * (k + 1f) / (bends + 1));
                offsets[k] = (float)(random.NextDouble() * 2 - 1) * taper;
            }
            frames[f] = new ThunderFrame(offsets);
        }
        return frames;
    }
}
