/*
 * Checks how FitOnto places a remembered window rectangle on the screens present now, comparing
 * its result with a rectangle worked out by hand for each case.
 */
using Gearfall.Desktop;

namespace Gearfall.Platform.Tests.Desktop;

public class WindowGeometryTests
{
    // Two screens side by side: 1920 x 1080, then 1280 x 1024 to its right, a little lower.
    static readonly WindowGeometry[] Screens = { new(0, 0, 1920, 1080), new(1920, 56, 1280, 1024) };

    /// <summary>
    /// In the straddling case x runs from 1800 to 2340, 120 pixels on the first screen and 420 on
    /// the second, so x becomes 1920. Centring gives (1920 - 540) / 2 = 690 and (1080 - 960) / 2 =
    /// 60.
    /// </summary>
    public static TheoryData<string, WindowGeometry, WindowGeometry> Cases => new()
    {
        { "on the second screen: kept", new(2000, 100, 540, 960), new(2000, 100, 540, 960) },
        { "across both, more on the second: moved onto it", new(1800, 100, 540, 960), new(1920, 100, 540, 960) },
        { "taller than the second screen: shrunk to it", new(2000, 0, 540, 2000), new(2000, 56, 540, 1024) },
        { "on a screen since unplugged: centred on the first", new(4000, 0, 540, 960), new(690, 60, 540, 960) },
        { "smaller than the window may be: grown to the least", new(10, 10, 50, 50), new(10, 10, 180, 320) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARememberedWindowComesBackWholeOnAScreenThereIsNow(string what, WindowGeometry remembered, WindowGeometry expected)
    {
        Assert.True(expected == remembered.FitOnto(Screens, 180, 320), what);
    }
}
