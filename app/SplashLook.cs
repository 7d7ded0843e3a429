using System.Numerics;
using Gearfall.Kit;
using Gearfall.Platform;

namespace Gearfall.App;

/// <summary>The "Splash" scene: the kit's splash with a title card and a bar that fills over the splash time.</summary>
public static class SplashLook
{
    static readonly Color Background = new(0.16f, 0.20f, 0.32f);

    public static void Build()
    {
        SplashScene.Build();
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -26);
        camera.AddComponent<Camera>();

        var canvas = new SceneObject("Splash Canvas");
        canvas.AddComponent<Canvas>();
        Widget(canvas, new Box { Color = Background }, Vector2.Zero, new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        Widget(canvas, new Label { Text = "Gearfall", FontSize = 150, Color = new Color(1f, 0.82f, 0.3f) }, new Vector2(0, 200), new Vector2(900, 200));
        Widget(canvas, new Label { Text = "tap, break, grind", FontSize = 56, Color = new Color(0.85f, 0.9f, 1f) }, new Vector2(0, 40), new Vector2(900, 80));
        var bar = Widget(canvas, new Slider { FillColor = new Color(1f, 0.75f, 0.25f), BackgroundColor = new Color(0.1f, 0.12f, 0.2f) },
            new Vector2(0, -300), new Vector2(640, 40));
        var splash = Runtime.Current.AllComponents<SplashScene>().FirstOrDefault();
        bar.Owner.AddComponent<SplashBar>().Splash = splash;
    }

    static T Widget<T>(SceneObject canvas, T widget, Vector2 position, Vector2 size) where T : Widget
    {
        var obj = new SceneObject(typeof(T).Name, canvas.Transform);
        obj.Transform.LocalPosition = new Vector3(position, 0);
        widget.Size = size;
        return obj.AddComponent(widget);
    }
}

/// <summary>Fills the splash bar over the splash time.</summary>
public sealed class SplashBar : Component
{
    public SplashScene? Splash { get; set; }

    protected override void OnFrame()
    {
        if (GetComponent<Slider>() is not { } bar || Splash == null) return;
        bar.Value = Math.Clamp(Time.Now / Math.Max(0.01f, Splash.timeLoading), 0f, 1f);
    }
}
