/*
 * Appends a `label.hook@frame` string to one static list shared by all instances, so tests must
 * clear it first; the frame is -1 when no runtime is current.
 */
using Gearfall.Platform;

namespace Gearfall.Platform.Tests.Core;

/// <summary>Records the hooks it receives, with the frame they came in.</summary>
sealed class Probe : Component
{
    public static readonly List<string> Journal = new();
    public string Label = "p";

    void Note(string hook) => Journal.Add($"{Label}.{hook}@{(Runtime.HasCurrent ? Runtime.Current.Time.FrameCount : -1)}");

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnDestroyed() => Note("destroy");
}
