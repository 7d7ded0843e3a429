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

    /// <summary>Coins that have shrunk away, per kind, waiting to pop again.</summary>
    readonly Dictionary<int, Stack<SpawnedCoin>> _gone = new();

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
        if (coin < _rdValue) return;
        try
        {
            int kind = _rdValue - 1;
            var at = Transform.Position;
            Vector3 NextPlace() => new(RandomSource.Range(MIN_X, MAX_X_EXCLUDED), at.Y, at.Z);
            var level = game.currentLevelScript!.body;
            if (TakeGone(kind, level) is { } again) again.PopAgain(NextPlace());
            else
            {
                var spawned = SceneObject.Instantiate(coins[kind]);
                spawned.Transform.SetParent(level, keepWorld: true);
                spawned.Transform.Position = NextPlace();
                if (spawned.GetComponent<SpawnedCoin>() is { } made) { made.keeper = this; made.kind = kind; }
            }
            coin -= _rdValue;
            _rdValue = RandomSource.Range(MIN_VALUE, MAX_VALUE_EXCLUDED);
        }
        catch (Exception)
        {
            // The same coin is tried again next frame.
        }
    }

    /// <summary>A coin of ours has shrunk away: it waits, out of sight, to pop again.</summary>
    internal void Keep(SpawnedCoin coin)
    {
        coin.Owner.SetActive(false);
        if (!_gone.TryGetValue(coin.kind, out var waiting)) _gone[coin.kind] = waiting = new Stack<SpawnedCoin>();
        waiting.Push(coin);
    }

    /// <summary>A gone coin of this kind under this level's body, or null: coins leave with the level they popped in.</summary>
    SpawnedCoin? TakeGone(int kind, Transform? level)
    {
        if (!_gone.TryGetValue(kind, out var waiting)) return null;
        while (waiting.TryPop(out var coin))
        {
            if (!coin.Exists) continue;
            if (coin.Transform.Parent == level) return coin;
            SceneObject.Destroy(coin.Owner);
        }
        return null;
    }
}
