/*
 * Reads the music's WAV file once into samples between -1 and 1 and measures them directly,
 * without playing anything. The tests check its length and peak, the loudness of short windows,
 * and the bend of the wave where the end meets the start. The last two treat the samples as a
 * ring, as looping playback does.
 */
using System.Buffers.Binary;
using System.Text;
using Gearfall.Game.Tests.Session;

namespace Gearfall.Game.Tests.Scene;

/// <summary>The music file itself, as a player would hear it on loop: long enough not to wear, never falling quiet, and
/// joining its end to its start with no gap and no click.</summary>
public class MusicLoopTests
{
    /// <summary>
    /// 16 &lt;&lt; 20 is 16,777,216 bytes; the size is checked before the whole file is read into
    /// memory.
    /// </summary>
    const int MaxBytes = 16 << 20;
    static readonly (float[] Samples, int Rate) Music = ReadMonoPcm16(Path.Combine(TestContent.Root, "Sounds", SoundBoard.MUSIC + ".wav"));
    static float[] Samples => Music.Samples;
    static int Rate => Music.Rate;

    [Fact]
    public void The_loop_lasts_a_minute_at_the_level_of_the_other_sounds_without_clipping()
    {
        Assert.True(Samples.Length >= 60 * Rate, $"the loop lasts {Samples.Length / (float)Rate:0.0} s");
        float peak = Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.45f, 0.51f);
    }

    [Fact]
    public void No_stretch_of_the_loop_falls_quiet_not_even_across_the_join()
    {
        // Windows of a twentieth of a second overlap by half, so a short gap cannot hide on a
        // border between two. The modulo below carries the last ones over into the start.
        int window = Rate / 20;
        var levels = new List<float>();
        for (int start = 0; start < Samples.Length; start += window / 2)
        {
            double sum = 0;
            for (int i = 0; i < window; i++)
            {
                float s = Samples[(start + i) % Samples.Length];
                sum += s * s;
            }
            levels.Add((float)Math.Sqrt(sum / window));
        }
        float median = levels.Order().ElementAt(levels.Count / 2);
        int quietest = levels.IndexOf(levels.Min());
        // The measure is the file's own median loudness, so the test holds at any volume; a
        // quarter of it is about 12 dB lower.
        Assert.True(levels[quietest] >= median / 4, $"quiet at {quietest * window / 2f / Rate:0.00} s: {levels[quietest]:0.0000} against {median:0.0000}");
    }

    [Fact]
    public void The_end_runs_into_the_start_as_smoothly_as_any_two_samples_inside()
    {
        // A click is a bend the wave does not make anywhere else: compare the join's second difference with the file's.
        static float Bend(float a, float b, float c) => MathF.Abs(a - 2 * b + c);
        // Bend is zero on a straight line (0.1, 0.2, 0.3) and grows with a jump: 0.1, 0.2, 0.9
        // gives 0.6. Two triples span the join, one with a single sample after it and one with
        // two.
        int n = Samples.Length;
        float inside = 0;
        for (int i = 2; i < n; i++) inside = MathF.Max(inside, Bend(Samples[i - 2], Samples[i - 1], Samples[i]));
        float join = MathF.Max(Bend(Samples[n - 2], Samples[n - 1], Samples[0]), Bend(Samples[n - 1], Samples[0], Samples[1]));
        Assert.True(join <= inside, $"the join bends by {join:0.0000}, the file at most by {inside:0.0000}");
    }

    /// <summary>The samples of a 16-bit mono PCM WAV file, scaled to -1..1.</summary>
    static (float[] Samples, int Rate) ReadMonoPcm16(string path)
    {
        Assert.InRange(new FileInfo(path).Length, 44, MaxBytes);
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFFWAVE", Encoding.ASCII.GetString(bytes, 0, 4) + Encoding.ASCII.GetString(bytes, 8, 4));
        int rate = 0;
        // Chunks follow the 12-byte file header, each with a 4-byte name and a 4-byte size;
        // unknown ones are skipped.
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            string id = Encoding.ASCII.GetString(bytes, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            var body = bytes.AsSpan(at + 8, Math.Min(size, bytes.Length - at - 8));
            if (id == "fmt ")
            {
                Assert.Equal((1, 1, 16), (BinaryPrimitives.ReadInt16LittleEndian(body), BinaryPrimitives.ReadInt16LittleEndian(body[2..]),
                    BinaryPrimitives.ReadInt16LittleEndian(body[14..])));
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
            }
            if (id == "data")
            {
                Assert.True(rate > 0, "no format before the samples");
                var samples = new float[body.Length / 2];
                // Dividing by 32768 maps the lowest value to exactly -1 and the highest, 32767, to
                // just under 1.
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768f;
                return (samples, rate);
            }
            // Chunk bodies are padded to an even length: a size of 5 moves on by 8 + 5 + 1 = 14
            // bytes.
            at += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no samples");
    }
}
