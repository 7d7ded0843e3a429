/*
 * Checks how DesktopAdNetwork.FromSettings reads its mode and failure rate from environment
 * variables, and that values it can't use are logged as errors.
 */
using Gearfall.Platform.Services.Ads;

namespace Gearfall.Kit.Tests.Ads;

// Some of these set environment variables.
[Collection(ProcessWide.Name)]
public sealed class AdNetworkSettingsTests : KitFixture
{
    /// <summary>
    /// The mode is matched without regard to case or outer spaces. A rate of "2" or "half" is
    /// logged and becomes 0 while simulation stays on; an unknown mode is logged and leaves it off.
    /// </summary>
    [Theory]
    [InlineData(null, null, false, 0, false)]
    [InlineData("simulate", null, true, 0, false)]
    [InlineData(" Simulate ", "0.25", true, 0.25, false)]
    [InlineData("on", null, false, 0, true)]
    [InlineData("simulate", "2", true, 0, true)]
    [InlineData("simulate", "half", true, 0, true)]
    public void TheSettingsChooseFillAndFailureRateAndBadValuesAreLogged(string? mode, string? rate, bool simulates, double failureRate, bool logged)
    {
        Environment.SetEnvironmentVariable(DesktopAdNetwork.ModeVariable, mode);
        Environment.SetEnvironmentVariable(DesktopAdNetwork.FailureRateVariable, rate);
        try
        {
            var network = DesktopAdNetwork.FromSettings();
            Assert.Equal(simulates, network.Simulates);
            Assert.Equal(failureRate, network.FailureRate);
            Assert.Equal(logged, Errors.Any(e => e.Contains("GEARFALL_ADS")));
        }
        finally
        {
            // Null removes a variable; done in finally so that a failed assertion can't leak the
            // setting into later tests.
            Environment.SetEnvironmentVariable(DesktopAdNetwork.ModeVariable, null);
            Environment.SetEnvironmentVariable(DesktopAdNetwork.FailureRateVariable, null);
        }
    }
}
