using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop.Rendering;

/// <summary>Draws every tile of a frame through a few dynamic meshes and one small shader that gives each face a bevelled,
/// top-left-lit look, instead of one draw call per cube.</summary>
sealed class TileBatch : IDisposable
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 faceUv;
        out vec4 faceColor;
        void main()
        {
            faceUv = vertexTexCoord;
            faceColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // faceUv runs 0..1 from the face's left to right and bottom to top.
    const string FragmentShader = """
        #version 330
        in vec2 faceUv;
        in vec4 faceColor;
        out vec4 finalColor;
        void main()
        {
            float left = faceUv.x, right = 1.0 - faceUv.x, bottom = faceUv.y, top = 1.0 - faceUv.y;
            float edge = min(min(left, right), min(bottom, top));
            vec3 rgb = faceColor.rgb * (0.97 + 0.08 * (faceUv.y - faceUv.x));
            if (edge < 0.16)
                rgb = min(left, top) <= min(right, bottom) ? mix(faceColor.rgb, vec3(1.0), 0.38) : faceColor.rgb * 0.68;
            if (edge < 0.04) rgb = faceColor.rgb * 0.45;
            finalColor = vec4(rgb, faceColor.a);
        }
        """;

    readonly List<TileMesh> _meshes = new();
    readonly Material _material;

    public TileBatch()
    {
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
    }

    public void Draw(List<CubeDraw> cubes, ViewBounds view)
    {
        for (int start = 0, chunk = 0; start < cubes.Count; start += TileMesh.Capacity, chunk++)
        {
            if (chunk == _meshes.Count) _meshes.Add(new TileMesh());
            _meshes[chunk].Draw(cubes, start, Math.Min(TileMesh.Capacity, cubes.Count - start), view, _material);
        }
    }

    public void Dispose()
    {
        foreach (var mesh in _meshes) mesh.Dispose();
        _meshes.Clear();
        Raylib.UnloadMaterial(_material);
    }
}
