using Gearfall.Platform;

namespace Gearfall.Kit;

/// <summary>Holder of app-open ads, kept across scene loads; it reacts to no app event.</summary>
public sealed class VeltoAppOpenManager : Component
{
    static readonly PerRuntime<VeltoAppOpenManager> Current = new();

    public static VeltoAppOpenManager? INSTANCE { get => Current.Value; private set => Current.Value = value; }

    protected override void OnCreate()
    {
        INSTANCE = this;
        Owner.KeepAcrossScenes();
    }
}
