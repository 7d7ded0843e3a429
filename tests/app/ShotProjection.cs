using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.App.Tests;

static class ShotProjection
{
    /// <summary>A camera like the app's, to project world points onto the screenshot.</summary>
    public static Func<Vector3, Vector2> Of(float width, float height, float z, float fov)
    {
        _ = new Runtime();
        var obj = new SceneObject("Camera");
        obj.Transform.Position = new Vector3(0, 0, z);
        var camera = obj.AddComponent<Camera>();
        camera.ScreenWidth = width;
        camera.ScreenHeight = height;
        camera.FieldOfView = fov;
        return world => { var s = camera.WorldToScreenPoint(world); return new Vector2(s.X, s.Y); };
    }

    /// <summary>The same projection from a run's report probes.</summary>
    public static Func<Vector3, Vector2> FromProbes(System.Text.Json.JsonElement probes)
    {
        float P(string name) => (float)probes.GetProperty(name).GetDouble();
        return Of(P("screenWidth"), P("screenHeight"), P("cameraZ"), P("fieldOfView"));
    }
}
