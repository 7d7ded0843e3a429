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
        if (GetComponent<Rigidbody>() is { } body) Launch(body, popSpeed);
        Popped();
    }

    /// <summary>Sideways push and spin of a coin's arc: at most this much either way.</summary>
    const float ARC_SIDEWAYS = 1.8f;
    const float ARC_SPIN = 120f;

    /// <summary>Its own source for the arcs (one per runtime), so coins do not shift the game's shared random sequence.</summary>
    static readonly PerRuntime<Random> ArcSources = new(static () => new Random(5));

    /// <summary>Sets a coin off on a new arc: up at `popSpeed`, pushed sideways and turning a little.</summary>
    public static void Launch(Rigidbody body, float popSpeed)
    {
        var arcs = ArcSources.Required;
        body.Velocity = new Vector3(((float)arcs.NextDouble() * 2 - 1) * ARC_SIDEWAYS, popSpeed, 0);
        body.AngularVelocityZ = ((float)arcs.NextDouble() * 2 - 1) * ARC_SPIN;
    }

    void Popped()
    {
        FieldEvents.Current.RaiseCoinPopped();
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
