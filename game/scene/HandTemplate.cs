using System.Numerics;
using Gearfall.Platform;
using static Gearfall.Game.UiBuilder;

namespace Gearfall.Game;

/// <summary>Builds "Prefabs/Hand": the tutorial's pointing hand, its fingertip at the object's position, with a pulsing
/// highlight under the fingertip.</summary>
public static class HandTemplate
{
    const string PICTURE = "Image/UI/Hand";
    const float SIZE = 110f;
    /// <summary>Where the fingertip sits in the picture, from its centre, as parts of its size.</summary>
    static readonly Vector2 Fingertip = new(-3.5f / 32, 13.5f / 32);

    public static void Register() => Resources.Register(ResourcePaths.HAND_PATH, Build);

    static SceneObject Build()
    {
        var root = new SceneObject("Hand");
        var focus = Node(root.Transform, "Focus");
        var group = focus.AddComponent<UiGroup>();
        Box(focus.Transform, "Ring", 0, 0, 90, 90, UiPalette.White.WithAlpha(0.8f), 45);
        focus.AddComponent<BuildWeaponHintFocus>().canvasGroup = group;

        var picture = Node(root.Transform, "Picture", -Fingertip.X * SIZE, -Fingertip.Y * SIZE).AddComponent<Image>();
        picture.Size = new Vector2(SIZE, SIZE);
        picture.Picture = Resources.LoadPicture(PICTURE);
        if (picture.Picture == null) Log.Error($"Hand picture {PICTURE} is missing; the hand shows as a plain square");

        var animation = root.AddComponent<HandAnimation>();
        animation.picture = picture.Transform;
        root.AddComponent<TutorialHand>().skeletonAnim = animation;
        root.AddComponent<ShowTutorialHand>();
        return root;
    }
}
