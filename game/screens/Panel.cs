using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>A screen or dialog whose scene object is shown and hidden as a whole.</summary>
public abstract class Panel : Component
{
    public virtual void Show() => Owner.SetActive(true);

    public virtual void Hide() => Owner.SetActive(false);
}
