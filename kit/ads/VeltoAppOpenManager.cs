using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>Holder of app-open ads, kept across scene loads; it reacts to no app event.</summary>
public sealed class VeltoAppOpenManager : Component
{
    public static VeltoAppOpenManager? INSTANCE { get; private set; }

    protected override void OnCreate()
    {
        INSTANCE = this;
        Owner.KeepAcrossScenes();
    }
}
