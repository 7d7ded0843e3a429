using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A named particle template of the effect manager.</summary>
public sealed class Effect
{
    public string name = "";
    public Template? particle;

    public Effect() { }

    public Effect(string name, Template particle)
    {
        this.name = name;
        this.particle = particle;
    }
}
