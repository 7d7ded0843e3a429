/*
 * Checks the grain heap text format in both directions. A small world is ticked, written to a
 * temporary file and parsed back with GrainHeap.Read; damaged texts given to the same reader must
 * raise InvalidDataException with a message that starts with the bad line.
 */
using System.Numerics;

namespace Gearfall.Platform.Tests.Physics;

/// <summary>Heap files: what a running field writes is what the grain benchmark reads back, and a damaged file names its
/// bad line.</summary>
public class GrainHeapTests
{
    [Fact]
    public void AHeapWrittenFromTheWorldReadsBackGrainForGrain()
    {
        var runtime = new Runtime(headless: true);
        for (int k = 0; k < 3; k++)
        {
            var obj = new SceneObject("grain");
            obj.Transform.Position = new Vector3(k * 1.5f, 2f + k, 0f);
            var body = obj.AddComponent<Rigidbody>();
            body.IsGrain = true;
            body.Mass = 0.25f;
            var sphere = obj.AddComponent<SphereCollider>();
            sphere.Radius = 0.3f;
            sphere.Friction = 0.1f;
            sphere.Restitution = 0.2f;
        }
        for (int f = 0; f < 10; f++) runtime.Tick(1f / 60);
        string path = Path.Combine(Path.GetTempPath(), $"heap-{Guid.NewGuid():N}.txt");
        try
        {
            runtime.Physics.WriteGrainHeap(path);
            // No tick runs between the write and this read, so the live state still matches the
            // file.
            var written = runtime.Physics.GrainState;
            using var from = new StreamReader(path);
            var read = GrainHeap.Read(from);
            Assert.Equal(3, read.Count);
            for (int i = 0; i < 3; i++)
            {
                // Compared without tolerance: the text must carry enough digits to restore each
                // float exactly.
                Assert.Equal((written.X[i], written.Y[i], written.Vx[i], written.Vy[i]), (read.X[i], read.Y[i], read.Vx[i], read.Vy[i]));
                // The file holds inverse mass, so 0.25 reads back as 1 / 0.25 = 4.
                Assert.Equal((0.3f, 4f, 0.1f, 0.2f), (read.Radius[i], read.InverseMass[i], read.Friction[i], read.Restitution[i]));
                Assert.True(read.Solid[i]);
            }
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData("", "line 1")]
    [InlineData("2000000\n", "line 1")]
    [InlineData("2\n0 0 0 0 0.2 1 0 0\n", "line 3")]
    [InlineData("1\n0 0 0 0 0.2 1 0\n", "line 2")]
    [InlineData("1\n0 0 x 0 0.2 1 0 0\n", "line 2: 'x'")]
    [InlineData("1\n0 0 0 0 0 1 0 0\n", "line 2: radius")]
    [InlineData("1\n0 NaN 0 0 0.2 1 0 0\n", "line 2: 'NaN'")]
    [InlineData("long", "line 2: longer than")]
    [InlineData("1\r\n0 0 x 0 0.2 1 0 0\r\n", "line 2: 'x'")]
    public void ADamagedHeapFileNamesItsBadLine(string text, string message)
    {
        // The overlong number is all zeros, which would otherwise be a valid value, so only its
        // length can cause the rejection.
        if (text == "long") text = "1\n" + new string('0', GrainHeap.MaxLineLength + 1) + " 0 0 0 0.2 1 0 0\n";
        var e = Assert.Throws<InvalidDataException>(() => GrainHeap.Read(new StringReader(text)));
        Assert.StartsWith(message, e.Message);
    }
}
