/*
 * Feeds WindowLifeEvents one window state per frame and compares the pause and focus callbacks
 * that a Journal component in the same runtime receives. Only changes of state may produce events.
 */
using Gearfall.Desktop;

namespace Gearfall.Platform.Tests.Desktop;

public class WindowLifeEventsTests
{
    sealed class Journal : Component
    {
        public readonly List<string> Events = new();
        protected internal override void OnAppPause(bool paused) => Events.Add(paused ? "pause" : "resume");
        protected internal override void OnAppFocus(bool focused) => Events.Add(focused ? "focus" : "blur");
    }

    /// <summary>
    /// The last row begins minimised and still yields "blur pause", so the starting state counts as
    /// focused and not minimised. In "F M U F" the game resumes as soon as the window is restored,
    /// but hears "focus" only when focus returns.
    /// </summary>
    public static TheoryData<string, string> Sequences => new()
    {
        // window states seen frame after frame (F focused, U unfocused, M minimised), then the events the game hears
        { "F F F", "" },
        { "F U U F", "blur focus" },
        { "F M M F", "blur pause resume focus" },
        { "U M U", "blur pause resume" },
        { "F M U F", "blur pause resume focus" },
        { "M F", "blur pause resume focus" },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void FocusAndMinimisingBecomeEventsOnceEachInOrder(string states, string expected)
    {
        var runtime = new Runtime();
        var journal = new SceneObject("journal").AddComponent<Journal>();
        var life = new WindowLifeEvents(runtime);
        foreach (var state in states.Split(' ')) life.Observe(focused: state == "F", minimised: state == "M");
        // Joining the events checks their order and number together.
        Assert.Equal(expected, string.Join(' ', journal.Events));
    }
}
