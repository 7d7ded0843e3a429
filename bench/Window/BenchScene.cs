using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Bench.Window;

/// <summary>A field of tiles under a camera, with a small overlay: stands in for a busy game frame.</summary>
static class BenchScene
{
    public const float CameraDistance = 10f;

    /// <summary>Builds the scene; the answer times every frame after the warm-up.</summary>
    public static FrameClock Build(int tiles, int warmupFrames)
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0, 0, -CameraDistance);
        camera.AddComponent<Camera>();
        new SceneObject("Tiles").AddComponent(new TileField { Count = tiles });
        new SceneObject("Hud").AddComponent<Hud>();
        return new SceneObject("Clock").AddComponent(new FrameClock { WarmupFrames = warmupFrames });
    }
}

/// <summary>Times whole frames of the window, swap and all, from one frame's hooks to the next's.</summary>
sealed class FrameClock : Component
{
    int _frames;

    public int WarmupFrames { get; init; }
    public FrameStats Stats { get; } = new();

    protected internal override void OnFrame()
    {
        _frames++;
        if (_frames > WarmupFrames + 1) Stats.End();
        if (_frames > WarmupFrames) Stats.Begin();
    }
}

/// <summary>Tiles in a grid over the whole view, every one drifting and turning a little each frame as falling tiles do.</summary>
sealed class TileField : Component, IDrawable
{
    static readonly Color[] Palette =
    [
        new(0.93f, 0.33f, 0.31f), new(0.98f, 0.75f, 0.25f), new(0.36f, 0.75f, 0.42f),
        new(0.26f, 0.55f, 0.90f), new(0.63f, 0.42f, 0.85f), new(0.97f, 0.55f, 0.70f),
    ];

    public int Count { get; init; }

    public void Draw(DrawList list)
    {
        if (Count <= 0 || Camera.Main is not { } camera) return;
        float viewHeight = camera.WorldUnitsPerPixelAtField * camera.ScreenHeight;
        float viewWidth = camera.WorldUnitsPerPixelAtField * camera.ScreenWidth;
        int columns = (int)MathF.Ceiling(MathF.Sqrt(Count * viewWidth / viewHeight));
        int rows = (Count + columns - 1) / columns;
        float size = MathF.Min(viewWidth / columns, viewHeight / rows);
        float wobble = MathF.Sin(Time.Now * 3f) * size * 0.1f;
        for (int i = 0; i < Count; i++)
        {
            int column = i % columns, row = i / columns;
            list.Cubes.Add(new CubeDraw
            {
                Position = new Vector3((column + 0.5f) * size - viewWidth / 2, (row + 0.5f) * size - viewHeight / 2 + wobble, 0),
                Size = size * 0.92f,
                RotationZ = (i % 7 - 3) * wobble * 20f,
                Color = Palette[i % Palette.Length],
            });
        }
    }
}

/// <summary>A top panel with a changing label, two buttons and a progress bar.</summary>
sealed class Hud : Component, IDrawable
{
    public void Draw(DrawList list)
    {
        if (Camera.Main is not { } camera) return;
        float w = camera.ScreenWidth, h = camera.ScreenHeight;
        var panel = new Color(0.15f, 0.18f, 0.25f, 0.85f);
        list.Ui.Add(new UiDraw { Kind = UiKind.Rect, X = 16, Y = h - 96, Width = w - 32, Height = 80, Corner = 18, Color = panel });
        list.Ui.Add(new UiDraw { Kind = UiKind.Text, X = 16, Y = h - 96, Width = w - 32, Height = 80, Text = $"Level 12   {Time.FrameCount:N0} coins", FontSize = h / 28, Align = TextAlign.Center, Color = Color.White });
        for (int b = 0; b < 2; b++)
        {
            float x = 16 + b * (w / 2);
            list.Ui.Add(new UiDraw { Kind = UiKind.Rect, X = x, Y = 16, Width = w / 2 - 32, Height = 64, Corner = 14, Color = new Color(0.98f, 0.62f, 0.18f) });
            list.Ui.Add(new UiDraw { Kind = UiKind.Text, X = x, Y = 16, Width = w / 2 - 32, Height = 64, Text = b == 0 ? "Upgrade" : "Build", FontSize = h / 34, Align = TextAlign.Center, Color = Color.White });
        }
        list.Ui.Add(new UiDraw { Kind = UiKind.Rect, X = 32, Y = 100, Width = w - 64, Height = 24, Corner = 12, Color = panel });
        list.Ui.Add(new UiDraw { Kind = UiKind.Image, X = 32, Y = 100, Width = w - 64, Height = 24, Corner = 12, Fill = Time.Now % 1f, Color = new Color(0.36f, 0.82f, 0.42f) });
    }
}
