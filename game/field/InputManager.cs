using System.Numerics;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Tap damage: a press shows the tap effect under the pointer and damages every tile within the tap radius of it.
/// It also paces the interstitial a held touch may ask for.</summary>
public sealed class InputManager : Component
{
    public const string TOUCH_PLACEMENT = "GamePlay_GameScreen_Touch";
    const float TAP_FX_Z = -1.5f;

    public bool isCanDetach;
    public float _timer;

    readonly List<Collider> _hits = new();

    protected override void OnFrame()
    {
        _timer += Time.DeltaTime;
        if (Input.PrimaryDown) Press();
        isCanDetach = false;
        if (Input.TouchCount == 0) return;
        PaceTouchInterstitial();
    }

    /// <summary>The point of the play plane under a screen pixel, with the given z: the camera looks along +z from negative z,
    /// so the point at the camera's own z depth lies behind it, mirrored through it.</summary>
    public Vector3 ConvertScreenToWorldZEqual(Vector3 pos, float zAxis)
    {
        var behind = BehindCamera(new Vector2(pos.X, pos.Y));
        return new Vector3(-behind.X, -behind.Y, zAxis);
    }

    public void TapCheckMouse(Vector3 position, float radius) => DamageTilesAround(new Vector3(-position.X, -position.Y, 0f), radius);

    public void TapCheck(Vector3 position, float radius) => DamageTilesAround(new Vector3(position.X, position.Y, 0f), radius);

    void Press()
    {
        var game = GameManager.Instance;
        if (Camera.Main == null || game == null) return;
        var pointer = Input.PointerPosition;
        var effectAt = ConvertScreenToWorldZEqual(new Vector3(pointer, 0f), TAP_FX_Z);
        if (game.currentLevelScript != null)
        {
            try { EffectManager.Instance.SpawnEffect(EffectManager.TAP_FX, effectAt); }
            catch (Exception e) { Log.Error(e.Message); }
            FieldEvents.Current.RaiseTapped(new Vector3(effectAt.X, effectAt.Y, 0f));
        }
        TapCheckMouse(BehindCamera(pointer), game.tapRadius);
    }

    static Vector3 BehindCamera(Vector2 pointer)
    {
        var camera = Camera.Main!;
        return camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, camera.Transform.Position.Z));
    }

    void DamageTilesAround(Vector3 centre, float radius)
    {
        try
        {
            _hits.Clear();
            Physics.OverlapSphere(centre, radius, _hits, Layers.Mask(FieldLayers.TILE_NAME));
            foreach (var hit in _hits)
            {
                try
                {
                    if (hit.Owner.Tag != Tile.TAG) continue;
                    var tile = hit.Owner.GetComponent<Tile>()!;
                    FieldEvents.Current.RaiseTileTapped(tile, centre);
                    TilesLoosened.Hit(tile, GameManager.Instance.tapDamage, TilesLoosened.TAP);
                }
                catch (Exception e)
                {
                    // That collider is skipped.
                    Dropped.Note("InputManager.TapCheckMouse collider", e);
                }
            }
        }
        catch (Exception e)
        {
            // The tap is lost, the game goes on.
            Dropped.Note("InputManager.TapCheckMouse", e);
        }
    }

    /// <summary>At most one touch interstitial per configured interval, from the configured level on.</summary>
    void PaceTouchInterstitial()
    {
        var level = GameManager.Instance.data.currentLevel;
        if (_timer < RemoteConfig.CONFIG.timeBetweenShowInterWhenTouch || level < RemoteConfig.CONFIG.levelStartShowInterInGame) return;
        _timer = 0f;
        VeltoAdsSdk.ShowInterstitial(() => { }, TOUCH_PLACEMENT, new object[] { "level", level });
    }
}
