/*
 * Fits the scale to the record's size and spins the shredder on each frame of play; ShredderBlade
 * deals the damage, reading this object's record.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A spinning shredder: every tile that enters one of its blades takes a hit.</summary>
public sealed class Shredder : Props
{
    public Vector3 rotateEuler;

    protected override void OnFirstFrame()
    {
        rotateEuler = new Vector3(1, 0, 0);
        FetchProperty();
    }

    protected override void OnFrame()
    {
        // Outside play the scale waits too, so a new size shows on the next playing frame.
        if (!IsPlaying) return;
        UpdateProperties();
        Rotate();
    }

    public void Rotate() => Spin();

    public override void UpdateProperties()
    {
        if (_propsProperty != null && Transform.LocalScale.X != _propsProperty.size) DoUpgradeSize();
    }

    public void DoUpgradeSize()
    {
        if (_propsProperty != null) Transform.LocalScale = new Vector3(_propsProperty.size);
    }
}
