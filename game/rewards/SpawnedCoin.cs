using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A coin in the field: it shows for a second, then shrinks away. One that the coin spawner made is kept
/// by it once gone and brought back for a later coin of its kind, so a steady stream of coins makes no garbage.</summary>
public sealed class SpawnedCoin : Component
{
    const float LIFE_SECONDS = 1f;
    const float SHRINK_SECONDS = 0.3f;

    public int value;
    public float popSpeed;

    /// <summary>The spawner that keeps this coin once it has shrunk away, or null for a coin destroyed then.</summary>
    internal SpawnCoin? keeper;
    /// <summary>The spawner's kind of this coin (the index of its template).</summary>
    internal int kind;

    Vector3 _scale;

    static readonly Action<object> Retire = static coin => ((SpawnedCoin)coin).ShrunkAway();

    protected override void OnFirstFrame()
    {
        _scale = Transform.LocalScale;
        Popped();
    }

    /// <summary>Brings a coin that had shrunk away back into the field at `position`, on a new arc.</summary>
    internal void PopAgain(Vector3 position)
    {
        Transform.Position = position;
        Transform.LocalScale = _scale;
        Owner.SetActive(true);
        if (GetComponentInChildren<Collider>() is { } collider) collider.Enabled = true;
        if (GetComponent<Rigidbody>() is { } body) CoinTemplates.Launch(body, popSpeed);
        Popped();
    }

    void Popped()
    {
        FieldFeedback.CoinPopped(this);
        StartRoutine(DestroyCoin());
    }

    public IEnumerator DestroyCoin()
    {
        yield return Wait.Seconds(LIFE_SECONDS);
        var collider = GetComponentInChildren<Collider>();
        if (collider != null) collider.Enabled = false;
        Tweens.ScaleThen(Transform, Vector3.Zero, SHRINK_SECONDS, Retire, this);
    }

    void ShrunkAway()
    {
        if (keeper is { Exists: true } spawner) spawner.Keep(this);
        else SceneObject.Destroy(Owner);
    }
}
