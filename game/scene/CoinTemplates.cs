using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Registers the five coin templates "Prefabs/Coins/Coin1".."Coin5" from the coin file, and the layer coins fly on.</summary>
public static class CoinTemplates
{
    public const string COIN_FILE = "maps/coins.json";
    public const string COIN_ROOT = "Prefabs/Coins/Coin";
    public const int FACE_VALUES = 5;
    /// <summary>Coins are decoration: on this layer they meet nothing, not even the spawn zone's trigger.</summary>
    public const int COIN_LAYER = 9;
    public const string COIN_LAYER_NAME = "Coin";

    const float FACE_SCALE = 0.6f;
    const float FACE_Z = -0.05f;

    public static void Register()
    {
        Layers.Name(COIN_LAYER, COIN_LAYER_NAME);
        for (int layer = 0; layer < 32; layer++) Layers.SetCollision(COIN_LAYER, layer, false);

        var read = ContentFile.Read<List<CoinContent>>(COIN_FILE, "coins look plain");
        var file = read == null ? null : ContentFile.Present(read, $"Coin file {COIN_FILE}");
        for (int value = 1; value <= FACE_VALUES; value++)
        {
            var content = file?.Find(c => c.Value == value);
            if (content == null)
            {
                if (file != null) Log.Error($"Coin file {COIN_FILE} has no coin of value {value}; it looks plain");
                content = new CoinContent { Value = value };
            }
            var coin = content;
            coin.Size = ContentFile.Within(coin.Size, 0.05f, 5f, new CoinContent().Size, "Coin " + value, "size");
            var color = ContentFile.ParseColor(coin.Color, UiPalette.Coin, "Coin " + value);
            var face = ContentFile.ParseColor(coin.Face, Color.White, "Coin " + value);
            string name = "Coin" + value;
            Resources.Register(COIN_ROOT + value, () => Build(coin, name, color, face));
        }
    }

    /// <summary>A coin springs up in an arc from where it is placed, turning a little, and falls back under gravity.</summary>
    static SceneObject Build(CoinContent content, string name, Color color, Color face)
    {
        var root = new SceneObject(name) { Layer = COIN_LAYER };
        var coin = root.AddComponent<SpawnedCoin>();
        coin.value = content.Value;
        coin.popSpeed = content.PopSpeed;
        var body = root.AddComponent<Rigidbody>();
        // Coins meet nothing: they fly as grains, with no body in the general engine.
        body.IsGrain = true;
        SpawnedCoin.Launch(body, content.PopSpeed);
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = content.Size / 2;
        collider.IsTrigger = true;
        if (content.Picture is { } path && Resources.LoadPicture(path) is { } picture)
        {
            var sprite = root.AddComponent<SpriteRenderer>();
            sprite.Picture = picture;
            sprite.Size = new Vector2(content.Size);
            return root;
        }
        var back = root.AddComponent<CubeRenderer>();
        back.Size = content.Size;
        back.Color = color;
        var front = new SceneObject("Face", root.Transform) { Layer = COIN_LAYER };
        front.Transform.LocalPosition = new Vector3(0, 0, FACE_Z);
        var look = front.AddComponent<CubeRenderer>();
        look.Size = content.Size * FACE_SCALE;
        look.Color = face;
        return root;
    }
}
