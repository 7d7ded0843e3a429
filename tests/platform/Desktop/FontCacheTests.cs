/*
 * Checks that the raster size chosen for text is never below the requested size and only slightly
 * above it.
 */
using Gearfall.Desktop.Rendering;

namespace Gearfall.Platform.Tests.Desktop;

public class FontCacheTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(17f)]
    [InlineData(48f)]
    [InlineData(219f)]
    public void TextIsRasterisedAtOrJustAboveItsSize(float pixels)
    {
        int size = FontCache.RasterSize(pixels);
        // Sizes below 10 are raised to 10. For 17 pixels the result must lie between 17 and 20.21.
        Assert.InRange(size, Math.Max(10, pixels), Math.Max(10, pixels * 1.13f + 1));
    }
}
