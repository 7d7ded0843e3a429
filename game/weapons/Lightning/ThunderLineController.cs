using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>One look of a bolt line: how far each inner joint bends sideways, from -1 to 1 of the line's bend reach.</summary>
public sealed class ThunderFrame(float[] bends)
{
    public float[] Bends { get; } = bends;
}

/// <summary>A bolt line that steps through its looks at a fixed rate, so a bolt flickers between jagged shapes.</summary>
public sealed class ThunderLineController : Component
{
    /// <summary>Frame times summed in floats fall a hair short of an exact step; this keeps 2 x 1/60 s one step at 30.</summary>
    const float STEP_SLACK = 1e-5f;

    public LineRenderer lr = null!;
    public ThunderFrame[] textures = Array.Empty<ThunderFrame>();
    public int animationStep;
    public float fps = 30f;
    public float fpsCounter;
    /// <summary>How far a joint bends sideways at a bend of 1, world units.</summary>
    public float bendReach = 0.3f;

    Vector3 _start, _end;
    bool _shown;

    protected override void OnFrame()
    {
        fpsCounter += Time.DeltaTime;
        if (fpsCounter < 1f / fps - STEP_SLACK) return;
        animationStep++;
        if (animationStep >= textures.Length) animationStep = 0;
        ShowFrame();
        fpsCounter = 0f;
    }

    /// <summary>Draws the line from start to end in the current look.</summary>
    public void SetPositions(Vector3 start, Vector3 end)
    {
        _start = start;
        _end = end;
        _shown = true;
        ShowFrame();
    }

    /// <summary>The line is no longer drawn.</summary>
    public void StopBeat()
    {
        try
        {
            _shown = false;
            lr.Points.Clear();
        }
        catch (Exception) { Log.Error("Error when stop lightning beat"); }
    }

    void ShowFrame()
    {
        if (!_shown) return;
        var points = lr.Points;
        points.Clear();
        points.Add(_start);
        if (animationStep < textures.Length)
        {
            var bends = textures[animationStep].Bends;
            var along = new Vector2(_end.X - _start.X, _end.Y - _start.Y);
            float length = along.Length();
            var side = length > 0 ? new Vector3(-along.Y / length, along.X / length, 0f) * bendReach : Vector3.Zero;
            for (int k = 0; k < bends.Length; k++)
                points.Add(Vector3.Lerp(_start, _end, (k + 1f) / (bends.Length + 1)) + side * bends[k]);
        }
        points.Add(_end);
    }
}
