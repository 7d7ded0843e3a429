/*
 * Turns the effect file into a list of named effects, each holding a function that builds a new
 * emitter object. Register empties the list, reads the file, checks sizes, times and counts
 * against their ranges, parses the colours and stores one Effect per named entry. Build runs
 * later, when an effect's function is called. Effects exposes the same list, so it is empty until
 * Register has run.
 */
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The named particle effects of the effect file, ready for the effect manager.</summary>
public static class EffectTemplates
{
    public const string EFFECT_FILE = "maps/effects.json";

    static readonly PerRuntime<List<Effect>> Read = new(static () => new());

    static List<Effect> Loaded => Read.Required;

    /// <summary>The effects read by the last Register, in file order.</summary>
    public static IReadOnlyList<Effect> Effects => Loaded;

    public static void Register()
    {
        // Emptied before the read, so a file that gives nothing leaves no earlier effects behind.
        // The list object is reused, so whoever already holds Effects sees the change.
        Loaded.Clear();
        var file = ContentFile.Read<List<EffectContent>>(EFFECT_FILE, "no effect is shown");
        if (file == null) return;
        foreach (var content in ContentFile.Present(file, $"Effect file {EFFECT_FILE}"))
        {
            if (string.IsNullOrEmpty(content.Name))
            {
                Log.Error($"Effect file {EFFECT_FILE}: an effect without a name is left out");
                continue;
            }
            // The lambda below captures this local and the two colours, which are new in each
            // pass, so each effect builds from its own entry.
            var effect = content;
            string where = "Effect " + effect.Name;
            var defaults = new EffectContent();
            effect.StartSize = ContentFile.Within(effect.StartSize, 0.001f, 10f, defaults.StartSize, where, "startSize");
            effect.EndSize = ContentFile.Within(effect.EndSize, 0f, 10f, defaults.EndSize, where, "endSize");
            effect.Lifetime = ContentFile.Within(effect.Lifetime, 0.01f, 30f, defaults.Lifetime, where, "lifetime");
            effect.Burst = (int)ContentFile.Within(effect.Burst, 0, 500, defaults.Burst, where, "burst");
            effect.Rate = ContentFile.Within(effect.Rate, 0, 500, defaults.Rate, where, "rate");
            var start = ContentFile.ParseColor(effect.StartColor, Color.White, where);
            var end = ContentFile.ParseColor(effect.EndColor, Color.White.WithAlpha(0), where);
            Loaded.Add(new Effect(effect.Name, () => Build(effect, start, end)));
        }
    }

    /// <summary>An emitter the effect manager starts; with a positive destroyAfter it removes itself.</summary>
    static SceneObject Build(EffectContent content, Color start, Color end)
    {
        var root = new SceneObject(content.Name);
        var emitter = root.AddComponent<ParticleEmitter>();
        emitter.PlayOnCreate = false;
        emitter.BurstCount = content.Burst;
        emitter.Rate = content.Rate;
        emitter.Lifetime = content.Lifetime;
        emitter.Speed = content.Speed;
        emitter.Spread = content.Spread;
        emitter.Direction = content.Direction;
        emitter.StartSize = content.StartSize;
        emitter.EndSize = content.EndSize;
        emitter.StartColor = start;
        emitter.EndColor = end;
        emitter.Gravity = content.Gravity;
        // At zero or below no VFX is added, and the object stays until something else removes it.
        if (content.DestroyAfter > 0) root.AddComponent<VFX>().destroyAfter = content.DestroyAfter;
        return root;
    }
}
