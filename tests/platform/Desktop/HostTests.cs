/*
 * Runs the desktop host for real: once against a display that does not exist, and twice with a
 * window that xdotool drives like a user. In the window tests a component counts frames, sends
 * pointer commands at fixed frames and records what Input reports, and the test checks the record
 * after Run returns. Frame numbers are therefore the timetable, and the host must be given enough
 * frames for the last input to arrive.
 */
using System.Diagnostics;
using System.Numerics;
using Gearfall.Desktop;

namespace Gearfall.Platform.Tests.Desktop;

// One window per process, and the DISPLAY it opens on.
[Collection(ProcessWide.Name)]
public class HostTests
{
    [Fact]
    public void ADisplayThatDoesNotAnswerIsReportedInsteadOfOpeningAWindow()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        var errors = new List<string>();
        try
        {
            // DISPLAY belongs to the whole process, so the old value is put back in the finally
            // block even when an assertion fails.
            Environment.SetEnvironmentVariable("DISPLAY", ":60000");
            var runtime = new Runtime(headless: false);
            var host = new DesktopHost(runtime);
            using (Log.Listen((level, message) => { if (level == LogLevel.Error) errors.Add(message); }))
                Assert.Equal(HostStopReason.NoDisplay, host.Run());
            Assert.Equal(0, host.FramesRun);
            Assert.Contains(errors, e => e.Contains("DISPLAY=\":60000\""));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
        }
    }

    [WindowFact(NeedsXdotool = true)]
    public void PointerArrivesFromTheBottomLeftAndAHeldPressIsSeen()
    {
        const string title = "GearfallPointerTest";
        var runtime = new Runtime(headless: false);
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        var watch = new SceneObject("Watch").AddComponent(new PointerWatch(title));

        // The release is sent in frame 8, which leaves six more frames for it to arrive.
        var host = new DesktopHost(runtime, new DesktopHostOptions { Title = title, Frames = 14 });
        Assert.Equal(HostStopReason.FramesDone, host.Run());

        Assert.Equal((540f, 960f), (camera.ScreenWidth, camera.ScreenHeight));
        Assert.NotNull(watch.WhileHeld);
        var (pointer, held) = watch.WhileHeld.Value;
        Assert.Equal(100f, pointer.X, 1f);
        // xdotool counts y from the top and Input from the bottom, so 200 down in a window 960
        // high reads as 760.
        Assert.Equal(960f - 200f, pointer.Y, 1f);
        Assert.True(held);
        Assert.True(watch.SawRelease);
        Assert.Equal(14, host.Stats.Count);
    }

    [WindowFact(NeedsXdotool = true)]
    public void AClickWhosePressAndReleaseArriveTogetherIsSeen()
    {
        const string title = "GearfallQuickClickTest";
        var runtime = new Runtime(headless: false);
        new SceneObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var watch = new SceneObject("Watch").AddComponent(new QuickClicks(title));

        var host = new DesktopHost(runtime, new DesktopHostOptions { Title = title, Frames = QuickClicks.LastFrame + 6 });
        Assert.Equal(HostStopReason.FramesDone, host.Run());

        Assert.Equal(QuickClicks.Count, watch.Clicks.Count);
        Assert.All(watch.Clicks, p => Assert.Equal((150f, 960f - 300f), (p.X, p.Y)));
        // Press and release come in together, so no frame may find the button held.
        Assert.Equal(0, watch.FramesHeld);
    }

    /// <summary>Clicks with no time between press and release, from inside a frame: both reach the window while the loop
    /// is busy, so they are read in the same poll.</summary>
    sealed class QuickClicks(string title) : Component
    {
        public const int Count = 12, FirstFrame = 10, Spacing = 3;
        /// <summary>
        /// The last of 12 clicks goes out in frame 10 + 11 * 3 = 43. The test runs 6 frames more so
        /// that it can still be seen.
        /// </summary>
        public const int LastFrame = FirstFrame + (Count - 1) * Spacing;
        int _frame;

        public List<Vector2> Clicks { get; } = new();
        public int FramesHeld { get; private set; }

        protected internal override void OnFrame()
        {
            _frame++;
            // Down and up in the same frame is how a whole click between two frames shows itself.
            if (Input.PrimaryDown && Input.PrimaryUp) Clicks.Add(Input.PointerPosition);
            if (Input.PrimaryHeld) FramesHeld++;
            // Waits until a window with exactly this title exists, then moves it to the corner and
            // places the pointer inside. The clicks begin at frame 10, which leaves time for this
            // to take effect.
            if (_frame == 2) PointerWatch.Xdotool($"search --sync --name ^{title}$ windowmove %1 0 0 windowraise %1 mousemove --window %1 150 300");
            // Clicks in frames 10, 13, 16 and so on up to 43. The gap lets each click be read
            // before the next is sent.
            if (_frame >= FirstFrame && _frame <= LastFrame && (_frame - FirstFrame) % Spacing == 0) PointerWatch.Xdotool("click 1");
        }
    }

    /// <summary>Moves the pointer into the window and presses, then releases, watching what each frame reads.</summary>
    sealed class PointerWatch(string title) : Component
    {
        int _frame;

        public (Vector2 Pointer, bool Held)? WhileHeld { get; private set; }
        public bool SawRelease { get; private set; }

        protected internal override void OnFrame()
        {
            _frame++;
            // Away from where other windows open (centred), so a window of a test running beside this one cannot take the pointer.
            if (_frame == 2) Xdotool($"search --sync --name ^{title}$ windowmove %1 0 0 windowraise %1 mousemove --window %1 100 200 mousedown 1");
            // Six frames after the press, so it has had time to arrive. The state is recorded
            // before the release is sent, otherwise the button might already read as up.
            if (_frame == 8)
            {
                WhileHeld = (Input.PointerPosition, Input.PrimaryHeld);
                Xdotool("mouseup 1");
            }
            if (_frame > 8 && Input.PrimaryUp) SawRelease = true;
        }

        internal static void Xdotool(string arguments)
        {
            // Waits for the tool to end, which holds up the frame that called it. The loop cannot
            // poll in the meantime, so a press and release sent by one command are both waiting at
            // the next poll.
            using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true })!;
            Assert.True(process.WaitForExit(5000), $"xdotool {arguments} did not finish");
        }
    }
}
