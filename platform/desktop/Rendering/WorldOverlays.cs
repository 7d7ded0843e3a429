/*
 * Emits sprites, lines and particles as quads in raylib's batch, with the Vertex helpers mirroring
 * world x on the way. It has to run inside 3D mode. Sprites and particles are tested against the
 * view first, while lines go through LineShape, which turns their points into a centreline and
 * then into strip edges. Sprites expect the flat shader to be off on entry; lines and particles
 * switch it on and leave it when done.
 */
using System.Numerics;
using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop.Rendering;

/// <summary>Sprites, lines and particles: camera-facing quads in the field, through raylib's own batch.</summary>
sealed class WorldOverlays(TextureCache textures, FlatShader flat)
{
    const float GlowAlpha = 0.45f;
    /// <summary>
    /// A line of width 1 has a core 0.4 wide inside its glow, before flicker scales both.
    /// </summary>
    const float CoreWidth = 0.4f;
    const float CoreWhiteness = 0.55f;

    /// <summary>
    /// Scratch lists reused between lines: the centreline serves both strips of a line, while each
    /// strip refills the edges.
    /// </summary>
    readonly List<Vector3> _centre = new();
    readonly List<(Vector3 Left, Vector3 Right)> _edges = new();
    readonly HashSet<string> _reported = new();

    public void DrawSprites(List<SpriteDraw> sprites, ViewBounds view)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var sprite in sprites)
        {
            // Half the diagonal covers the sprite at any rotation: a 3 x 4 sprite gets radius 2.5.
            if (sprite.Picture == null || !view.MayShow(sprite.Position, sprite.Size.Length() * 0.5f)) continue;
            var texture = textures.For(sprite.Picture);
            QuadCorners.Fill(new Vector2(sprite.Position.X, sprite.Position.Y), sprite.Size * 0.5f, sprite.RotationZ, corners);
            // Flushes the batch when four more vertices would not fit, which has to happen before
            // the quad begins.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            SetColor(sprite.Tint.ToRaylib());
            // Texture rows run top-down: the world's top edge takes row 0.
            Vertex(corners[0], sprite.Position.Z, 0, 1);
            Vertex(corners[1], sprite.Position.Z, 1, 1);
            Vertex(corners[2], sprite.Position.Z, 1, 0);
            Vertex(corners[3], sprite.Position.Z, 0, 0);
            Rlgl.End();
            // Back to the default texture, so untextured quads that follow do not sample this
            // sprite's picture.
            Rlgl.SetTexture(0);
        }
    }

    public void DrawParticles(List<ParticleDraw> particles, ViewBounds view)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        flat.Use(opaque: false);
        foreach (var particle in particles)
        {
            if (!view.MayShow(particle.Position, particle.Size * 0.5f * QuadCorners.HalfDiagonal)) continue;
            QuadCorners.Fill(new Vector2(particle.Position.X, particle.Position.Y), new Vector2(particle.Size * 0.5f), 0f, corners);
            Quad(corners, particle.Position.Z, particle.Color.ToRaylib());
        }
        flat.Leave();
    }

    public void DrawLines(DrawList list)
    {
        flat.Use(opaque: false);
        foreach (var line in list.Lines)
        {
            // Slice throws on a range outside the list, so a bad line is reported and skipped
            // while the others are still drawn.
            if (line.Start < 0 || line.Count < 0 || line.Start + line.Count > list.LinePoints.Count)
            {
                ReportOnce($"A line names points {line.Start}..{line.Start + line.Count} of {list.LinePoints.Count}: not drawn");
                continue;
            }
            // Rejects NaN as well as zero and negative widths; Centreline divides by the width.
            if (!(line.Width > 0)) continue;
            // The span looks straight into the list's storage, so no points may be added while it
            // is in use.
            var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.LinePoints).Slice(line.Start, line.Count);
            LineShape.Centreline(points, line.Width, line.Phase, _centre);
            float width = line.Width * LineShape.Flicker(line.Phase);
            // The faint wide glow goes first so that the core blends over it.
            Strip(width * 0.5f, line.Color.WithAlpha(line.Color.A * GlowAlpha).ToRaylib());
            Strip(width * CoreWidth * 0.5f, Gearfall.Platform.Color.Lerp(line.Color, Gearfall.Platform.Color.White, CoreWhiteness).ToRaylib());
        }
        flat.Leave();
    }

    void Strip(float halfWidth, Raylib_cs.Color color)
    {
        LineShape.Edges(_centre, halfWidth, _edges);
        // Neighbouring quads share an edge pair, which leaves no gap at the joints. Fewer than two
        // given points produce an empty centreline, and nothing is drawn.
        for (int i = 0; i + 1 < _edges.Count; i++)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            SetColor(color);
            Vertex(_edges[i].Right);
            Vertex(_edges[i + 1].Right);
            Vertex(_edges[i + 1].Left);
            Vertex(_edges[i].Left);
            Rlgl.End();
        }
    }

    static void Quad(ReadOnlySpan<Vector2> corners, float z, Raylib_cs.Color color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(color);
        for (int k = 0; k < 4; k++) Vertex(new Vector3(corners[k], z));
        Rlgl.End();
    }

    /// <summary>
    /// The colour sticks to the vertices that follow, so one call serves a whole quad.
    /// </summary>
    static void SetColor(Raylib_cs.Color c) => Rlgl.Color4ub(c.R, c.G, c.B, c.A);

    static void Vertex(Vector2 corner, float z, float u, float v)
    {
        // Has to precede the vertex, which takes the coordinate current at that moment.
        Rlgl.TexCoord2f(u, v);
        Vertex(new Vector3(corner, z));
    }

    static void Vertex(Vector3 world)
    {
        var p = WorldMirror.ToRaylib(world);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void ReportOnce(string message)
    {
        // Add returns false for a message already logged, which keeps a fault repeated every frame
        // to one log entry; different numbers make a new message.
        if (_reported.Add(message)) Log.Error(message);
    }
}
