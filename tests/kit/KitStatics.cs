using Gearfall.Platform;

namespace Gearfall.Kit.Tests;

/// <summary>The kit's state as a new runtime has it, with the test's attribution token.</summary>
public static class KitStatics
{
    public static void Reset() => VeltoConfig.CONFIG = new VeltoConfig { adjustAppToken = "testapptoken" };
}
