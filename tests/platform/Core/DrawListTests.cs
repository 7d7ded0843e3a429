/*
 * Checks that a headless runtime can put off drawing until its draw list is read, without changing
 * what a reader sees. Small components move, count draws or shift the camera on each tick, and the
 * tests compare the results with a windowed runtime or with worked-out positions.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Core;

public class DrawListTests
{
    const float Dt = 1f / 60f;

    /// <summary>Moves its object one unit along x every frame.</summary>
    sealed class Slide : Component
    {
        protected internal override void OnFrame() => Transform.Position += Vector3.UnitX;
    }

    /// <summary>Counts the frames it was asked to draw in.</summary>
    sealed class CountedDraw : Component, IDrawable
    {
        public int Draws;
        public void Draw(DrawList list) => Draws++;
    }

    /// <summary>Puts the camera at a new place every frame, after the canvas has fitted itself in its own update.</summary>
    sealed class CameraDrift : Component
    {
        protected internal override void OnFrame() => Transform.Position += new Vector3(0.5f, 0.25f, 0f);
    }

    /// <summary>A sliding cube, and a cube that is destroyed after a delay ending in frame 4 (drawn in it, then gone).</summary>
    static List<(Vector3 Position, Color Color)>[] CubesPerFrame(bool headless, int firstRead, int frames)
    {
        var runtime = new Runtime(headless);
        var sliding = new SceneObject("Sliding");
        sliding.AddComponent<CubeRenderer>().Color = new Color(1, 0, 0);
        sliding.AddComponent<Slide>();
        var leaving = new SceneObject("Leaving");
        leaving.Transform.Position = new Vector3(0, 5, 0);
        leaving.AddComponent<CubeRenderer>().Color = new Color(0, 1, 0);
        // The delay runs out during the fourth tick, which is index 3: that frame still has two
        // cubes, and index 4 has one.
        SceneObject.Destroy(leaving, 3.5f * Dt);
        var seen = new List<(Vector3, Color)>[frames];
        for (int f = 0; f < frames; f++)
        {
            runtime.Tick(Dt);
            // Frames before firstRead get an empty list without touching DrawList, because reading
            // it is what sets headless drawing going.
            seen[f] = f >= firstRead ? runtime.DrawList.Cubes.Select(c => (c.Position, c.Color)).ToList() : new();
        }
        return seen;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void AHeadlessListIsTheSameAsTheWindowsFromTheFrameItIsFirstReadIn(int firstRead)
    {
        const int frames = 8;
        var window = CubesPerFrame(headless: false, firstRead: 0, frames);
        var headless = CubesPerFrame(headless: true, firstRead, frames);
        for (int f = firstRead; f < frames; f++) Assert.Equal(window[f], headless[f]);
        Assert.Equal(2, window[3].Count);
        Assert.Single(window[4]);
    }

    [Fact]
    public void NothingIsDrawnHeadlessUntilTheListIsRead()
    {
        var runtime = new Runtime(headless: true);
        var drawn = new SceneObject("Drawn").AddComponent<CountedDraw>();
        for (int f = 0; f < 10; f++) runtime.Tick(Dt);
        Assert.Equal(0, drawn.Draws);

        _ = runtime.DrawList.Cubes;
        _ = runtime.DrawList.Ui;
        // The two reads above share one draw of the current frame. From then on each tick draws,
        // so three more ticks make 4.
        Assert.Equal(1, drawn.Draws);
        for (int f = 0; f < 3; f++) runtime.Tick(Dt);
        Assert.Equal(4, drawn.Draws);
    }

    [Fact]
    public void AnUndrawnCanvasStillFollowsTheCameraMovedAfterItsUpdate()
    {
        var runtime = new Runtime(headless: true);
        // The canvas is created before the camera, so the camera drifts after the canvas has
        // updated.
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.AddComponent<CameraDrift>();
        for (int f = 0; f < 5; f++) runtime.Tick(Dt);

        var centre = camera.ScreenToFieldPoint(new Vector2(camera.ScreenWidth / 2f, camera.ScreenHeight / 2f));
        // Five frames of (0.5, 0.25) give (2.5, 1.25). A canvas placed only by its own update
        // would be one step behind, at (2, 1).
        Assert.Equal(new Vector3(2.5f, 1.25f, 0f), centre);
        Assert.Equal(centre, canvas.Transform.Position);
    }
}
