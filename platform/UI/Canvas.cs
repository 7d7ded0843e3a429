using System.Numerics;

namespace Gearfall.Platform;

/// <summary>The root of a UI tree. Each frame it fits itself to the camera's view of the plane z = 0: its world position is the
/// field point at the screen centre and its scale is world units per canvas unit, so children placed in canvas units
/// (0,0 the screen centre) land where the camera shows them. The 1080 x 1920 reference canvas is fitted whole into the
/// window (pixels per canvas unit = min(width / 1080, height / 1920)). Draws its widgets in tree order and routes
/// pointer presses to the topmost widget that takes input. Meant as a root object: its own placement is overwritten.</summary>
public sealed class Canvas : Component, IDrawable, IPlacedAtDraw
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    readonly PointerRouter _router = new();
    Dropdown? _openList;
    Dropdown? _listToDraw;
    Placement _openListPlacement;
    float _openListAlpha;
    bool _openListDrawn;
    bool _reportedNoCamera;

    /// <summary>Screen pixels per canvas unit for a camera's screen.</summary>
    public static float PixelsPerUnit(Camera camera) =>
        Math.Min(camera.ScreenWidth / ReferenceWidth, camera.ScreenHeight / ReferenceHeight);

    /// <summary>The window's size in canvas units: the reference canvas plus the bands a window of another shape adds.</summary>
    public static Vector2 VisibleUnits(Camera camera)
    {
        float perUnit = PixelsPerUnit(camera);
        return perUnit > 0 ? new Vector2(camera.ScreenWidth / perUnit, camera.ScreenHeight / perUnit) : new Vector2(ReferenceWidth, ReferenceHeight);
    }

    // Fitting at creation lets game code place widgets by world position before the first frame.
    protected internal override void OnCreate() => TryFit(out _);

    protected internal override void OnFrame()
    {
        if (TryFit(out var view)) _router.Step(Owner.Runtime.Input, this, view);
    }

    public void Draw(DrawList list)
    {
        if (!TryFit(out var view))
        {
            if (!_reportedNoCamera) Log.Error($"Canvas {Name}: no camera with a usable screen; the UI is not drawn");
            _reportedNoCamera = true;
            return;
        }
        _listToDraw = OpenList;
        _openListDrawn = false;
        DrawTree(Transform, 1f, view, list);
        // Drawn last, over everything else on the canvas, where its box was drawn.
        if (_openListDrawn) _listToDraw?.EmitList(list, _openListPlacement, _openListAlpha);
    }

    void IPlacedAtDraw.PlaceAtDraw() => TryFit(out _);

    /// <summary>The widget on top under a screen point that takes pointer input, or null.</summary>
    public Widget? HitTest(Vector2 screen) => TryFit(out var view) ? HitTest(screen, view) : null;

    internal Widget? HitTest(Vector2 screen, in CanvasView view)
    {
        // An open list covers the whole screen: a press anywhere else closes it.
        if (OpenList is { } open) return open;
        return HitTree(Transform, screen, view);
    }

    /// <summary>The dropdown whose list is showing, if it still can.</summary>
    internal Dropdown? OpenList
    {
        get => _openList is { IsOpen: true } d && d.IsActiveAndEnabled && d.Exists ? d : null;
        set => _openList = value;
    }

    internal bool TryFit(out CanvasView view)
    {
        view = default;
        if (Camera.Main is not { } camera) return false;
        float pixelsPerUnit = PixelsPerUnit(camera);
        float scale = camera.WorldUnitsPerPixelAtField * pixelsPerUnit;
        if (!(pixelsPerUnit > 0) || !(scale > 0) || !float.IsFinite(scale)) return false;

        var centre = camera.ScreenToFieldPoint(new Vector2(camera.ScreenWidth / 2f, camera.ScreenHeight / 2f));
        // Only write on change: a write bumps the version of every widget below.
        if (Transform.Position != centre) Transform.Position = centre;
        var scaled = new Vector3(scale);
        if (Transform.LocalScale != scaled) Transform.LocalScale = scaled;
        view = new CanvasView(camera, pixelsPerUnit, Transform.LossyScale);
        return true;
    }

    void DrawTree(Transform node, float alpha, in CanvasView view, DrawList list)
    {
        var obj = node.Owner;
        if (!obj.ActiveSelf || !obj.Exists) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UiGroup { Enabled: true } group) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (!(alpha > 0f)) return;

        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { Enabled: true } widget || !widget.Exists) continue;
            var placement = view.Place(widget);
            widget.Emit(list, placement, alpha);
            if (widget == _listToDraw)
            {
                _openListDrawn = true;
                _openListPlacement = placement;
                _openListAlpha = alpha;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], alpha, view, list);
    }

    /// <summary>Walks in reverse drawing order, so the first hit is the one drawn last.</summary>
    static Widget? HitTree(Transform node, Vector2 screen, in CanvasView view)
    {
        var obj = node.Owner;
        if (!obj.ActiveSelf || !obj.Exists) return null;
        var children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
            if (HitTree(children[i], screen, view) is { } hit) return hit;
        var components = obj.Components;
        for (int i = components.Count - 1; i >= 0; i--)
            if (components[i] is Widget { TakesInput: true, Enabled: true } widget && widget.Exists && view.Place(widget).Rect.Contains(screen))
                return widget;
        return null;
    }
}
