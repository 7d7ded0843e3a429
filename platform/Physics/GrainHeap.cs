using System.Globalization;

namespace Gearfall.Platform;

/// <summary>A heap of grains as text, to measure and tune the grain solver away from the game: the count on the first
/// line, then one grain a line, "x y vx vy radius inverseMass friction restitution".</summary>
public static class GrainHeap
{
    /// <summary>The most grains a heap file may hold.</summary>
    public const int MaxGrains = 1_000_000;
    /// <summary>The longest line a heap file may have: eight numbers written in full take under 130 characters.</summary>
    public const int MaxLineLength = 512;

    internal static void Write(Grains g, TextWriter to)
    {
        to.WriteLine(g.Count.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < g.Count; i++)
            to.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{g.X[i]:R} {g.Y[i]:R} {g.Vx[i]:R} {g.Vy[i]:R} {g.Radius[i]:R} {g.InverseMass[i]:R} {g.Friction[i]:R} {g.Restitution[i]:R}"));
    }

    /// <summary>Reads a heap file into solid grains that meet each other (layer 0), with the rigid body's default
    /// damping; throws <see cref="InvalidDataException"/> naming the line that is wrong.</summary>
    internal static Grains Read(TextReader from)
    {
        if (!int.TryParse(ReadLine(from, 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < 0 || count > MaxGrains)
            throw new InvalidDataException($"line 1: a count of grains from 0 to {MaxGrains} expected");
        var g = new Grains();
        var fields = new float[8];
        for (int k = 0; k < count; k++)
        {
            string? line = ReadLine(from, k + 2);
            var parts = line?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts is not { Length: 8 }) throw new InvalidDataException($"line {k + 2}: 8 numbers expected");
            for (int f = 0; f < 8; f++)
                if (!float.TryParse(parts[f], NumberStyles.Float, CultureInfo.InvariantCulture, out fields[f]) || !float.IsFinite(fields[f]))
                    throw new InvalidDataException($"line {k + 2}: '{parts[f]}' is not a number");
            if (fields[4] <= 0f || fields[5] <= 0f) throw new InvalidDataException($"line {k + 2}: radius and inverse mass must be positive");
            int i = g.Add(null);
            g.X[i] = fields[0]; g.Y[i] = fields[1]; g.Vx[i] = fields[2]; g.Vy[i] = fields[3];
            g.Radius[i] = fields[4]; g.InverseMass[i] = fields[5]; g.Friction[i] = fields[6]; g.Restitution[i] = fields[7];
            g.AngularDamping[i] = Rigidbody.DefaultAngularDamping;
            g.Solid[i] = true;
            g.Category[i] = g.CollidesWith[i] = 1;
        }
        return g;
    }

    /// <summary>The next line, or null at the end; a line longer than <see cref="MaxLineLength"/> is refused before it
    /// is read whole.</summary>
    static string? ReadLine(TextReader from, int number)
    {
        var line = new System.Text.StringBuilder();
        for (int c = from.Read(); c != '\n'; c = from.Read())
        {
            if (c < 0) return line.Length > 0 ? line.ToString() : null;
            if (c == '\r' && from.Peek() == '\n') continue;
            if (line.Length == MaxLineLength) throw new InvalidDataException($"line {number}: longer than {MaxLineLength} characters");
            line.Append((char)c);
        }
        return line.ToString();
    }
}
