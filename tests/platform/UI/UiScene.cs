/*
 * Builds a small UI scene for tests and drives it with simulated pointer input. Tests add widgets,
 * then call the pointer helpers, which write the runtime's input state and advance one frame. Draw
 * output is then read back through the runtime's draw list.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.UI;

/// <summary>A headless runtime with a camera at (0, 0, -10), a canvas, and pointer helpers.</summary>
sealed class UiScene
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime exists before any scene
    /// object is created.
    /// </summary>
    public readonly Runtime Runtime = new(headless: true);
    public readonly Camera Camera;
    public readonly Canvas Canvas;

    public UiScene(float screenWidth = 540, float screenHeight = 960)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.ScreenWidth = screenWidth;
        Camera.ScreenHeight = screenHeight;
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public List<UiDraw> Ui => Runtime.DrawList.Ui;

    /// <summary>A widget at a local position in canvas units under the parent (the canvas by default).</summary>
    public T Add<T>(string name, float x, float y, float width, float height, Transform? parent = null) where T : Widget, new()
    {
        var node = new SceneObject(name, parent ?? Canvas.Transform);
        node.Transform.LocalPosition = new Vector3(x, y, 0);
        var widget = node.AddComponent<T>();
        // Set after the component is attached, so code that runs during attachment doesn't see
        // this size.
        widget.Size = new Vector2(width, height);
        return widget;
    }

    public void Frame() => Runtime.Tick(1f / 60f);

    public void Press(Vector2 at)
    {
        Runtime.Input.Pointer = at;
        // Stays true until Release, so extra Frame calls prolong the hold and another Press
        // elsewhere acts as a drag.
        Runtime.Input.Held = true;
        Frame();
    }

    public void Release(Vector2 at)
    {
        Runtime.Input.Pointer = at;
        Runtime.Input.Held = false;
        Frame();
    }

    public void Tap(Vector2 at)
    {
        // Two ticks, so a tap advances time by 2/60 s.
        Press(at);
        Release(at);
    }

    public static Vector2 Centre(Widget widget)
    {
        var r = widget.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
