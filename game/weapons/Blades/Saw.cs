/*
 * Keeps the saw's scale equal to the size in its property record and turns it during play; the
 * cutting happens in SawBlade, which reads that record on each trigger contact. Size and damage
 * upgrades take the same route: rescale first, then trim the blade's collider. OnFrame only spins,
 * so a new size waits for UpdateProperties or an upgrade call.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A spinning saw: its blade cuts tiles still in a shape, at most one hit per cooldown.</summary>
public sealed class Saw : Props
{
    public const string BLADE_NAME = "Saw";

    public Vector3 rotateEuler;
    public SawBlade? sawBlade;

    protected override void OnFirstFrame()
    {
        rotateEuler = new Vector3(1, 0, 0);
        FetchProperty();
    }

    protected override void OnFrame()
    {
        if (IsPlaying) Rotate();
    }

    public void Rotate() => Spin();

    public override void UpdateProperties()
    {
        // The scale is written uniformly, so comparing X alone is enough to notice a changed size.
        if (_propsProperty != null && Transform.LocalScale.X != _propsProperty.size) DoUpgradeSize();
    }

    /// <summary>The range upgrade leaves a saw as it is: its reach grows with Size.</summary>
    protected override void UpgradeRangeTypeZero() { }

    public override void UpgradeSize() => DoUpgradeSize();

    public void DoUpgradeSize()
    {
        FetchPropertyIfMissing();
        if (_propsProperty != null) Transform.LocalScale = new Vector3(_propsProperty.size);
    }

    public override void UpgradeSizeAction()
    {
        try
        {
            UpgradeSize();
            ShrinkBlade();
        }
        catch (Exception e) { Log.Error("Saw Blade is null\n" + e.Message); }
    }

    public override void UpgradeDamageAction()
    {
        try
        {
            UpgradeSize();
            ShrinkBlade();
        }
        catch (Exception) { Log.Error("Saw Blade is null"); }
    }

    /// <summary>
    /// Throws when no blade is found; both callers catch that and log it, with the new scale
    /// already applied.
    /// </summary>
    void ShrinkBlade()
    {
        sawBlade ??= Owner.Find(BLADE_NAME)?.GetComponent<SawBlade>();
        sawBlade!.UpgradeSizeAction();
    }

    void FetchPropertyIfMissing()
    {
        if (_propsProperty == null) FetchProperty();
    }
}
