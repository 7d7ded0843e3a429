using Gearfall.App.Sandbox;
using Gearfall.Game;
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
        // What the in-game screen showed last: the level, its broken-tile count and the level's playing time.
        if (GameManager.Instance is { } game && game.Exists && game.state != GameState.NONE)
        {
            probes["shownLevel"] = game.data.currentLevel;
            if (GamePlay.Instance is { } screen && screen.Exists) probes["shownBrokenTiles"] = screen.curNumberOfBrokenTile;
            probes["shownPlayingSeconds"] = game._playingTime;
        }
        return probes;
    }
}
