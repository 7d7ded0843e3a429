using System.Numerics;
using Gearfall.Game.Tests.World;
using Gearfall.Platform;

namespace Gearfall.Game.Tests.Weapons;

/// <summary>The world bench with a level ready for weapons: launch points, a weapons parent, the effect manager and the
/// shipped weapon templates; shapes can be held in place so a weapon's reach is what the test sets.</summary>
sealed class WeaponBench
{
    public readonly WorldBench World = new();

    public Runtime Runtime => World.Runtime;
    public GameManager Game => World.Game;
    public Level Level => World.Level;

    public WeaponBench(params string[] kinds)
    {
        Level.propsParent = new SceneObject("Props", Level.Transform).Transform;
        Level.posLeft = new Vector3(-7, -17, 0);
        Level.posCenter = new Vector3(0, -17, 0);
        Level.posRight = new Vector3(7, -17, 0);
        WorldSetup.BuildEffects();
        UseKinds(kinds);
    }

    /// <summary>The level's weapon catalogue, one of each kind, and a fresh stats table for it.</summary>
    public void UseKinds(params string[] kinds)
    {
        Level.weapons.Clear();
        Level.remainWeapon.Clear();
        Level.props.Clear();
        foreach (var kind in kinds)
        {
            Level.weapons.Add(new WeaponInGame(kind) { quantity = 1 });
            Level.remainWeapon.Add(kind);
            Level.props.Add(Level.GetPropsPrefabByName(kind));
        }
        Level.maxTower = 8;
        Game.RebuildWeaponStats();
    }

    public PropsProperty Record(string kind) => Game.propsProperties.GetPropsPropertyByPropsName(kind)!;

    /// <summary>A slot at a point (built on as a marker tap does), the weapon flown in and running.</summary>
    public T Build<T>(string kind, Vector3 slot, bool land = true) where T : Props
    {
        var tower = new SceneObject("Tower", Level.Transform).AddComponent<Tower>();
        tower.Transform.Position = slot;
        tower.isHaveProps = true;
        Game.SpawnProps(kind, tower);
        var props = (T)Game.runTimeProps[^1];
        if (land) World.Seconds(0.35f);
        return props;
    }

    /// <summary>A shape resting at a point with gravity off (it stays a dynamic body, so weapons still meet it), every
    /// tile with the given hit points.</summary>
    public Shape PinnedShape(Picture picture, Vector3 at, float hp = 1f)
    {
        Physics.Gravity = Vector3.Zero;
        return World.Shape(picture, at, hp);
    }

    public void Seconds(float seconds) => World.Seconds(seconds);

    public void Frames(int count) => World.Frames(count);

    /// <summary>Frames until the condition holds; false when the game time runs out first.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        for (float t = 0; t < maxSeconds; t += WorldBench.FRAME)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }

    /// <summary>Tiles of a shape that have been hit at least once (damage darkens them) or knocked loose.</summary>
    public static int Damaged(IEnumerable<Tile> tiles, float fullHp = 1f) => tiles.Count(t => t.hasDetach || t.hp < fullHp);
}
