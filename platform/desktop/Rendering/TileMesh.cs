using System.Numerics;
using System.Runtime.InteropServices;
using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop.Rendering;

/// <summary>One dynamic mesh with room for a fixed number of tile faces: four vertices per tile, rewritten every frame.</summary>
sealed unsafe class TileMesh : IDisposable
{
    // 16-bit indices address 65,536 vertices.
    public const int Capacity = 16_383;

    Mesh _mesh;

    public TileMesh()
    {
        _mesh = new Mesh { VertexCount = Capacity * 4, TriangleCount = Capacity * 2 };
        // Allocated with raylib's allocator: UnloadMesh frees them.
        _mesh.Vertices = (float*)Raylib.MemAlloc((uint)(Capacity * 4 * 3 * sizeof(float)));
        _mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(Capacity * 4 * 2 * sizeof(float)));
        _mesh.Colors = (byte*)Raylib.MemAlloc((uint)(Capacity * 4 * 4));
        _mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(Capacity * 6 * sizeof(ushort)));
        for (int q = 0; q < Capacity; q++)
        {
            // The face's own coordinates: the shader draws the bevel from them.
            float* uv = _mesh.TexCoords + q * 8;
            uv[0] = 0; uv[1] = 0; uv[2] = 1; uv[3] = 0; uv[4] = 1; uv[5] = 1; uv[6] = 0; uv[7] = 1;
            ushort* ix = _mesh.Indices + q * 6;
            ushort v = (ushort)(q * 4);
            ix[0] = v; ix[1] = (ushort)(v + 1); ix[2] = (ushort)(v + 2);
            ix[3] = v; ix[4] = (ushort)(v + 2); ix[5] = (ushort)(v + 3);
        }
        Raylib.UploadMesh(ref _mesh, true);
    }

    /// <summary>Writes the tiles of [start, start + count) that may be in view and draws them with the given material.</summary>
    public void Draw(List<CubeDraw> cubes, int start, int count, ViewBounds view, Material material)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        float* pos = _mesh.Vertices;
        byte* col = _mesh.Colors;
        bool opaque = true;
        int written = 0;
        foreach (ref readonly var cube in CollectionsMarshal.AsSpan(cubes).Slice(start, count))
        {
            float half = cube.Size * 0.5f;
            // The face toward the camera, which stands at negative z.
            float z = cube.Position.Z - half;
            if (!view.MayShow(new Vector3(cube.Position.X, cube.Position.Y, z), half * QuadCorners.HalfDiagonal)) continue;
            written++;
            QuadCorners.Fill(new Vector2(cube.Position.X, cube.Position.Y), new Vector2(half), cube.RotationZ, corners);
            var c = cube.Color.ToRaylib();
            opaque &= c.A == 255;
            for (int k = 0; k < 4; k++)
            {
                var p = WorldMirror.ToRaylib(corners[k].X, corners[k].Y, z);
                *pos++ = p.X; *pos++ = p.Y; *pos++ = p.Z;
                *col++ = c.R; *col++ = c.G; *col++ = c.B; *col++ = c.A;
            }
        }
        if (written == 0) return;
        Raylib.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, written * 4 * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, _mesh.Colors, written * 4 * 4, 0);
        var used = _mesh;
        used.TriangleCount = written * 2;
        // Blending costs much under software GL; most frames have no see-through tile at all.
        if (opaque) Rlgl.DisableColorBlend();
        Raylib.DrawMesh(used, material, Matrix4x4.Identity);
        if (opaque) Rlgl.EnableColorBlend();
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
