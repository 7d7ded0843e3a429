using Raylib_cs;

namespace Gearfall.Desktop.Rendering;

/// <summary>Plain colour without a texture: the library's own shader samples its white texture at every pixel even for
/// flat shapes, which a software rasteriser pays for. The colours come out the same.</summary>
sealed class FlatShader : IDisposable
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    readonly Shader _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
    bool _inUse, _opaque;

    /// <summary>What is batched from now on is drawn flat; without blending when `opaque`, which is cheaper still and the
    /// same for colours that hide what is under them. Switching flushes the batch, so runs of alike shapes share it.</summary>
    public void Use(bool opaque)
    {
        if (_inUse && _opaque == opaque) return;
        // The batch is drawn later: what it holds must be drawn under the state it was batched with.
        if (_inUse) Rlgl.DrawRenderBatchActive();
        else Raylib.BeginShaderMode(_shader);
        if (opaque) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        _inUse = true;
        _opaque = opaque;
    }

    /// <summary>Back to the library's own shader, with blending.</summary>
    public void Leave()
    {
        if (!_inUse) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
        _inUse = false;
    }

    public void Dispose() => Raylib.UnloadShader(_shader);
}
