using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The game's data asset: the level templates in level order and the coin templates by face value.</summary>
public sealed class GameDataScripableObject
{
    static readonly PerRuntime<GameDataScripableObject> Instances = new();
    public static GameDataScripableObject? Instance { get => Instances.Value; set => Instances.Value = value; }

    public List<Template> levels = new();
    public List<Template> coins = new();
    /// <summary>Each template's targets, in level order, for the levels past the last template.</summary>
    public List<EndlessLevels.Targets> targets = new();

    public GameDataScripableObject() => Instance = this;

    /// <summary>The template of a level, numbered from 1.</summary>
    public Template GetLevel(int level) => levels[level - 1];
}
