using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A cannon shell: flies straight toward its aim point and bursts once far enough from the cannon, or on
/// reaching the aim point, damaging every tile in its blast once.</summary>
public sealed class Bullet : Component
{
    /// <summary>Blast radius per unit of shell scale.</summary>
    public const float BLAST_PER_SCALE = 1.3333334f;
    const float SHRINK_SECONDS = 0.2f;

    [ThreadStatic] static List<Collider>? _blastHits;

    public SceneObject? canon;
    public float rangeToExplode;
    public bool isExplode;
    public Vector3 direction;
    public float speed;
    public PropsProperty? _propProperty;

    public void Fly(Vector3 direction, SceneObject canon, float speed, float rangeToExplode, PropsProperty _propProperty)
    {
        this.direction = direction;
        this.canon = canon;
        this.speed = speed;
        this.rangeToExplode = rangeToExplode;
        this._propProperty = _propProperty;
        Transform.LocalScale = new Vector3(_propProperty.radius);
    }

    protected override void OnFrame()
    {
        if (canon == null || !canon.Exists || isExplode) return;
        var position = MoveTowards(Transform.Position, direction, speed * Time.DeltaTime);
        Transform.Position = position;
        // A shell aimed nearer than its range would otherwise rest at its aim point for the rest of the level.
        bool arrived = position == direction;
        if (arrived || Vector3.DistanceSquared(position, canon.Transform.Position) >= rangeToExplode * rangeToExplode)
        {
            Explode();
            isExplode = true;
        }
    }

    public void Explode()
    {
        var position = Transform.Position;
        float scale = Transform.LocalScale.X;
        EffectManager.Instance.SpawnEffect(EffectManager.EXPLODE_BALL_FX, position, scale);
        var hits = _blastHits ??= new List<Collider>();
        Physics.OverlapSphere(new Vector3(position.X, position.Y, 0f), scale * BLAST_PER_SCALE, hits, Layers.Mask(FieldLayers.TILE_NAME));
        Tweens.ScaleThen(Transform, Vector3.Zero, SHRINK_SECONDS, Tweens.DestroyObject, Owner);
        var cannon = canon?.GetComponent<Props>();
        if (cannon == null || _propProperty == null) return;
        foreach (var hit in hits)
        {
            try
            {
                if (hit.Owner.GetComponent<Tile>() is { } tile) cannon.Hit(tile, _propProperty.damage);
            }
            catch (Exception)
            {
                // One tile failing leaves the rest of the blast as it is.
            }
        }
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var gap = to - from;
        float length = gap.Length();
        return length <= maxStep || length == 0f ? to : from + gap / length * maxStep;
    }
}
