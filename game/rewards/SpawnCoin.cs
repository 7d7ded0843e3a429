/*
 * Pays out coin, the balance still owed, one prefab at a time: the value of the next coin is drawn
 * ahead into _rdValue, and the balance waits until it covers that value. A finished game drops
 * whatever is left.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Turns the coin units the gear owes into coin objects popping into the field, one per frame at most.</summary>
public sealed class SpawnCoin : Component
{
    const int MIN_VALUE = 1;
    const int MAX_VALUE_EXCLUDED = 6;
    const int MIN_X = -5;
    const int MAX_X_EXCLUDED = 5;

    static readonly PerRuntime<SpawnCoin> Instances = new();

    public static SpawnCoin Instance { get => Instances.Value!; set => Instances.Value = value; }

    public Template? coinPrefab;
    public float coin;
    public List<Template> coins = new();
    public int _rdValue = MIN_VALUE;

    protected override void OnCreate() => Instance = this;

    protected override void OnFirstFrame() => coins = GameManager.Instance.data.dataScripableObject.coins;

    protected override void OnFrame() => SpawnCoinInGame();

    public void SpawnCoinInGame()
    {
        var game = GameManager.Instance;
        if (game.state == GameState.FINISHED)
        {
            coin = 0;
            return;
        }
        // Values run from 1 to 5 and index coins as value - 1, so the list needs five entries.
        // With _rdValue 4, a balance of 3.5 waits, while 4.5 spawns a coin and leaves 0.5.
        if (coin < _rdValue) return;
        try
        {
            var spawned = SceneObject.Instantiate(coins[_rdValue - 1]);
            spawned.Transform.SetParent(game.currentLevelScript!.body, keepWorld: true);
            var at = Transform.Position;
            spawned.Transform.Position = new Vector3(RandomSource.Range(MIN_X, MAX_X_EXCLUDED), at.Y, at.Z);
            coin -= _rdValue;
            _rdValue = RandomSource.Range(MIN_VALUE, MAX_VALUE_EXCLUDED);
        }
        catch (Exception)
        {
            // The same coin is tried again next frame.
        }
    }
}
