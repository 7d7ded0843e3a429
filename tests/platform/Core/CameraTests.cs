/*
 * Checks how a camera converts between world and screen points, and which camera counts as the
 * main one when several runtimes exist. The constructor puts a camera on the z axis at -26, facing
 * the plane z = 0 that the tests project from and back to.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Core;

public class CameraTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this runtime is already current when
    /// the camera object is created and the camera joins it.
    /// </summary>
    readonly Runtime _runtime = new();
    readonly Camera _camera;

    public CameraTests()
    {
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(0, 0, -26);
        _camera = obj.AddComponent<Camera>();
    }

    [Fact]
    public void TheMainCameraBelongsToItsRuntimeAndAnEarlierOneIsNotTheMainOfALaterOne()
    {
        Assert.Same(_camera, Camera.Main);
        var later = new Runtime();
        // Creating a runtime makes it the current one, and it has no camera yet.
        Assert.Null(Camera.Main);
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        Assert.Same(camera, Camera.Main);
        Assert.Same(camera, later.MainCamera);
        Assert.Same(_camera, _runtime.MainCamera);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.5f, -7f)]
    [InlineData(-8f, 14f)]
    public void TapFormulaTurnsAProjectedPointBackIntoTheSamePoint(float x, float y)
    {
        var screen = _camera.WorldToScreenPoint(new Vector3(x, y, 0));
        // Depth of the camera's own z, then negate x and y: the point of the plane z = 0 under the pointer.
        var behind = _camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, _camera.Transform.Position.Z));
        // The depth passed in is negative, -26, which mirrors the point through the camera: for x
        // = 3.5, behind.X is about -3.5.
        Assert.Equal(x, -behind.X, 3);
        Assert.Equal(y, -behind.Y, 3);
        var field = _camera.ScreenToFieldPoint(new Vector2(screen.X, screen.Y));
        Assert.Equal(x, field.X, 3);
        Assert.Equal(y, field.Y, 3);
    }

    [Fact]
    public void WorldRightIsScreenRightAndUpIsUp()
    {
        var centre = _camera.WorldToScreenPoint(Vector3.Zero);
        var right = _camera.WorldToScreenPoint(new Vector3(1, 0, 0));
        var up = _camera.WorldToScreenPoint(new Vector3(0, 1, 0));
        // The origin lies on the camera's axis, so it lands mid-screen.
        Assert.Equal(270f, centre.X, 3);
        Assert.Equal(480f, centre.Y, 3);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y > centre.Y);
    }
}
