using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Short particle bursts of the field's impacts, coloured by what they come from. Each burst has a small emitter
/// object under the level to itself while its particles live; then the emitter serves a later burst of its look (taps,
/// grinds and splits come many a second: making and destroying an object for each was most of play's garbage).</summary>
static class FieldFx
{
    /// <summary>In front of the tiles' faces, so a shape never hides its own shards.</summary>
    const float FRONT_Z = -1f;

    public readonly record struct Look(float Lifetime, float Speed, float StartSize, float EndSize, float Gravity, float Spread = 360f,
        float Direction = 90f, float EndAlpha = 0f);

    public static readonly Look Shards = new(0.5f, 4.5f, 0.2f, 0.06f, 14f);
    public static readonly Look Crack = new(0.25f, 0.6f, 0.34f, 0.05f, 0f);
    public static readonly Look Chips = new(0.55f, 4f, 0.16f, 0.05f, 12f, 120f);
    public static readonly Look Sparks = new(0.3f, 7f, 0.1f, 0.02f, 4f, 160f);
    public static readonly Look Confetti = new(2.4f, 15f, 0.36f, 0.3f, 7f, 40f, EndAlpha: 0.5f);
    public static readonly Look ConfettiShower = new(3.5f, 2.5f, 0.36f, 0.3f, 2.5f, 70f, -90f, EndAlpha: 0.6f);

    /// <summary>Emitters made under a level's body, by look (each runtime its own); those of an earlier level are gone with it.</summary>
    static readonly PerRuntime<Dictionary<Look, List<ParticleEmitter>>> MadeIn = new(static () => new());

    static Dictionary<Look, List<ParticleEmitter>> Made => MadeIn.Required;

    /// <summary>An emitter of that look and colour; call <see cref="At"/> at once to fire it at one or more points.</summary>
    public static ParticleEmitter Emitter(string name, in Look look, Color color)
    {
        var body = GameManager.Instance?.currentLevelScript?.body;
        var e = (body != null ? Idle(look, body) : null) ?? Make(name, look, body);
        e.StartColor = color;
        e.EndColor = color.WithAlpha(color.A * look.EndAlpha);
        return e;
    }

    /// <summary>An emitter of the look under this body whose particles are all gone; emitters of other bodies are forgotten.</summary>
    static ParticleEmitter? Idle(in Look look, Transform body)
    {
        if (!Made.TryGetValue(look, out var made)) return null;
        for (int i = made.Count - 1; i >= 0; i--)
        {
            var e = made[i];
            if (!e.Exists || e.Transform.Parent != body)
            {
                made[i] = made[^1];
                made.RemoveAt(made.Count - 1);
            }
            else if (e.AliveCount == 0) return e;
        }
        return null;
    }

    static ParticleEmitter Make(string name, in Look look, Transform? body)
    {
        var obj = new SceneObject(name);
        if (body != null) obj.Transform.SetParent(body, keepWorld: false);
        var e = obj.AddComponent<ParticleEmitter>();
        e.PlayOnCreate = false;
        e.BurstCount = 0;
        e.Lifetime = look.Lifetime;
        e.Speed = look.Speed;
        e.StartSize = look.StartSize;
        e.EndSize = look.EndSize;
        e.Gravity = look.Gravity;
        e.Spread = look.Spread;
        e.Direction = look.Direction;
        if (body == null) obj.AddComponent<VFX>().destroyAfter = look.Lifetime + 0.1f;
        else
        {
            if (!Made.TryGetValue(look, out var made)) Made[look] = made = new List<ParticleEmitter>();
            made.Add(e);
        }
        return e;
    }

    public static ParticleEmitter At(this ParticleEmitter emitter, Vector3 point, int count)
    {
        emitter.Transform.Position = new Vector3(point.X, point.Y, FRONT_Z);
        emitter.Burst(count);
        return emitter;
    }

    /// <summary>A tile's colour as the player sees it (tiles are lit).</summary>
    public static Color Shown(Tile tile) => tile.renderer.Color.Scaled(tile.renderer.Light);
}
