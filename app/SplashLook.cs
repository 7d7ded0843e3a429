using System.Numerics;
using Gearfall.Game;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.App;

/// <summary>The "Splash" scene: the kit's splash behind the title card the loading screen shares, its bar filling over the
/// splash time.</summary>
public static class SplashLook
{
    public static void Build()
    {
        SplashScene.Build();
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -26);
        camera.AddComponent<Camera>();

        var canvas = new SceneObject("Splash Canvas");
        canvas.AddComponent<Canvas>();
        var fill = TitleCard.Build(canvas.Transform);
        var splash = Runtime.Current.AllComponents<SplashScene>().FirstOrDefault();
        var bar = fill.Owner.AddComponent<SplashBar>();
        bar.Splash = splash;
        bar.Fill = fill;
    }
}

/// <summary>Fills the splash bar over the splash time.</summary>
public sealed class SplashBar : Component
{
    public SplashScene? Splash { get; set; }
    public Image? Fill { get; set; }

    protected override void OnFrame()
    {
        if (Fill == null || Splash == null) return;
        Fill.FillAmount = Math.Clamp(Time.Now / Math.Max(0.01f, Splash.timeLoading), 0f, 1f);
    }
}
