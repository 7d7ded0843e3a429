using System.Numerics;

namespace Gearfall.Desktop.Rendering;

/// <summary>The drawn shape of a line: its centre crackles (joints shift sideways as the phase moves on) and its width flickers.</summary>
static class LineShape
{
    const float PieceLengthInWidths = 2f;
    const int MostPiecesPerSegment = 48;
    const float CrackleInWidths = 0.3f;
    const float CrackleStepsPerPhase = 12f;

    /// <summary>The centre of the line: every segment cut into short pieces whose inner joints move sideways; the given
    /// points themselves stay where they are.</summary>
    public static void Centreline(ReadOnlySpan<Vector3> points, float width, float phase, List<Vector3> into)
    {
        into.Clear();
        if (points.Length < 2) return;
        int step = (int)MathF.Floor(phase * CrackleStepsPerPhase);
        into.Add(points[0]);
        for (int s = 0; s + 1 < points.Length; s++)
        {
            Vector3 a = points[s], b = points[s + 1];
            float length = new Vector2(b.X - a.X, b.Y - a.Y).Length();
            if (length < 1e-6f) continue;
            var side = new Vector3(-(b.Y - a.Y) / length, (b.X - a.X) / length, 0f);
            int pieces = (int)Math.Clamp(MathF.Ceiling(length / (width * PieceLengthInWidths)), 1, MostPiecesPerSegment);
            for (int k = 1; k < pieces; k++)
                into.Add(Vector3.Lerp(a, b, (float)k / pieces) + side * (width * CrackleInWidths * Noise(step, s * MostPiecesPerSegment + k)));
            into.Add(b);
        }
    }

    /// <summary>Width factor for a phase, 0.8 to 1.1.</summary>
    public static float Flicker(float phase) => 0.95f + 0.1f * MathF.Sin(phase * 23f) + 0.05f * Noise((int)MathF.Floor(phase * 30f), 7);

    /// <summary>Left and right edge of the strip at each centre point, for a strip of the given half width.</summary>
    public static void Edges(List<Vector3> centre, float halfWidth, List<(Vector3 Left, Vector3 Right)> into)
    {
        into.Clear();
        for (int i = 0; i < centre.Count; i++)
        {
            var before = centre[Math.Max(0, i - 1)];
            var after = centre[Math.Min(centre.Count - 1, i + 1)];
            var along = new Vector2(after.X - before.X, after.Y - before.Y);
            along = along.LengthSquared() < 1e-12f ? Vector2.UnitX : Vector2.Normalize(along);
            var offset = new Vector3(-along.Y, along.X, 0f) * halfWidth;
            into.Add((centre[i] + offset, centre[i] - offset));
        }
    }

    /// <summary>A repeatable value in -1..1 for a pair of integers.</summary>
    static float Noise(int a, int b)
    {
        uint h = unchecked((uint)a * 73856093u ^ (uint)b * 19349663u);
        h ^= h >> 13;
        h = unchecked(h * 0x5bd1e995u);
        h ^= h >> 15;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
