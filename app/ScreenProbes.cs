using Gearfall.App.Sandbox;
using Gearfall.Platform;

namespace Gearfall.App;

/// <summary>Where things stood at the end of a run, so a test can compare a screenshot with the simulation.</summary>
public static class ScreenProbes
{
    public static Dictionary<string, double> Collect()
    {
        var probes = new Dictionary<string, double>();
        if (Camera.Main is { } camera)
        {
            probes["screenWidth"] = camera.ScreenWidth;
            probes["screenHeight"] = camera.ScreenHeight;
            probes["cameraZ"] = camera.Transform.Position.Z;
            probes["fieldOfView"] = camera.FieldOfView;
        }
        if (SceneObject.FindByName(SandboxScene.PictureName) is { } picture)
        {
            probes["pictureX"] = picture.Transform.Position.X;
            probes["pictureY"] = picture.Transform.Position.Y;
            probes["pictureRotation"] = picture.Transform.RotationZ;
        }
        return probes;
    }
}
