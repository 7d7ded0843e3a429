using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Keeps the whole field in view at any window shape by moving the camera along the z axis only: it stays on the
/// axis looking along +z, which taps, the tutorial hand and the slot markers rely on. Tall windows show more above and below
/// the field, wide ones more at its sides.</summary>
public sealed class FieldFraming : Component
{
    /// <summary>Half the field's width out to the outer faces of its side walls, with a little air.</summary>
    public const float HALF_WIDTH = 9.1f;
    /// <summary>Half the height always shown: the floor's outer face is 15.7 below the centre, and half a unit of air
    /// under it keeps the floor row whole in wide windows.</summary>
    public const float HALF_HEIGHT = 16.2f;

    Camera _camera = null!;

    protected override void OnCreate()
    {
        _camera = Owner.GetComponent<Camera>()!;
        Fit();
    }

    protected override void OnFrame() => Fit();

    /// <summary>The camera's distance from the field for a screen shape.</summary>
    public static float DistanceFor(float width, float height, float fieldOfView)
    {
        float tanHalf = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float aspect = width / MathF.Max(height, 1f);
        return MathF.Max(HALF_HEIGHT / tanHalf, HALF_WIDTH / (tanHalf * aspect));
    }

    void Fit()
    {
        if (!(_camera.ScreenWidth > 0) || !(_camera.ScreenHeight > 0)) return;
        var at = new Vector3(0, 0, -DistanceFor(_camera.ScreenWidth, _camera.ScreenHeight, _camera.FieldOfView));
        if (Transform.Position != at) Transform.Position = at;
    }
}
