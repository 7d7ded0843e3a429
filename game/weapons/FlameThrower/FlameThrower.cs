using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A spinning nozzle body with a flame burning from the head of each barrel; every tile that enters a flame
/// takes a hit.</summary>
public sealed class FlameThrower : Props
{
    public const string INNER_NAME = "FlameThrower";
    public const string HEAD_NAME = "FlameThrowerHead";
    public const string FLAME_NAME = "FlameFx";
    const string HOLDER_PATH = INNER_NAME + "/" + HOLDER_NAME;
    const string FLAME_PATH = HEAD_NAME + "/" + FLAME_NAME;
    const float IGNITION_SECONDS = 0.3f;

    public List<ParticleEmitter> fires = new();
    public bool isFire;
    public bool hasFire;

    /// <summary>The holder is set on the template, so the base's lookup is not wanted.</summary>
    protected override void OnCreate() => StartRoutine(StartFire(IGNITION_SECONDS));

    public IEnumerator StartFire(float duration)
    {
        yield return Wait.Seconds(duration);
        isFire = true;
    }

    protected override void OnFirstFrame()
    {
        FetchProperty();
        RefreshFires();
    }

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        if (isFire && !hasFire)
        {
            hasFire = true;
            Fire();
        }
        Rotate();
    }

    public void Fire()
    {
        foreach (var fire in fires) fire.Play();
    }

    public void Rotate() => Spin();

    protected override void UpgradeTargetForHitAttack()
    {
        base.UpgradeTargetForHitAttack();
        // Flames of a weapon still flying in are lit with the others on its first running frame.
        if (RefreshFires() && hasFire) Fire();
    }

    protected override void UpgradeRangeTypeZero() => ScaleFlames();

    /// <summary>Rebuilds the flame list when the barrels changed; true when it did. Fresh flames take the range reached so far.</summary>
    bool RefreshFires()
    {
        var holder = Owner.Find(HOLDER_PATH)?.Transform;
        if (holder == null || fires.Count == holder.ChildCount) return false;
        fires.Clear();
        foreach (var barrel in holder.Children)
            if (barrel.Find(FLAME_PATH)?.Owner.GetComponent<ParticleEmitter>() is { } fire) fires.Add(fire);
        ScaleFlames();
        return true;
    }

    void ScaleFlames()
    {
        if (_propsProperty == null) return;
        var scale = new Vector3(_propsProperty.hitRange);
        foreach (var fire in fires) fire.Transform.LocalScale = scale;
    }
}
