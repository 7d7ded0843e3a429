using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop.Rendering;

/// <summary>Draws one frame's draw list: the world through the main camera, then the UI on top.</summary>
sealed class FrameRenderer : IDisposable
{
    readonly TextureCache _textures = new();
    readonly FontCache _fonts;
    readonly TileBatch _tiles = new();
    readonly FlatShader _flat = new();
    readonly WorldOverlays _overlays;
    readonly UiRenderer _ui;

    public FrameRenderer(string contentRoot)
    {
        _fonts = new FontCache(contentRoot);
        _overlays = new WorldOverlays(_textures, _flat);
        _ui = new UiRenderer(_textures, _fonts, _flat);
        // Mirroring x turns every face around; nothing here is seen from behind, so draw both sides.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Between BeginDrawing and EndDrawing.</summary>
    public void Draw(DrawList list, Gearfall.Platform.Camera? camera)
    {
        Raylib.ClearBackground(list.Background.ToRaylib());
        if (camera != null) DrawWorld(list, camera);
        _ui.Draw(list.Ui, Raylib.GetScreenHeight());
        _ui.Draw(list.Overlay, Raylib.GetScreenHeight());
        _textures.EndFrame();
    }

    void DrawWorld(DrawList list, Gearfall.Platform.Camera camera)
    {
        var view = new ViewBounds(camera, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginMode3D(WorldMirror.CameraFor(camera));
        _tiles.Draw(list.Cubes, view);
        // See-through things test against the tiles but do not hide each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _overlays.DrawSprites(list.Sprites, view);
        _overlays.DrawLines(list);
        _overlays.DrawParticles(list.Particles, view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _tiles.Dispose();
        _flat.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
    }
}
