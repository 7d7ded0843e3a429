using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Core;

public class LogTests
{
    [Fact]
    public void AnOversizedLogFileIsMovedAsideAndANewOneStarted()
    {
        var folder = Directory.CreateTempSubdirectory("gearfall-log-").FullName;
        try
        {
            string path = Path.Combine(folder, "logs", "gearfall.log");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, new byte[Log.RotateBytes + 1]);

            Log.OpenFile(path);
            Log.Info("fresh line");
            Log.CloseFile();

            Assert.Equal(Log.RotateBytes + 1, new FileInfo(path + ".1").Length);
            Assert.Contains("fresh line", File.ReadAllText(path));
            Assert.True(new FileInfo(path).Length < 1000);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
