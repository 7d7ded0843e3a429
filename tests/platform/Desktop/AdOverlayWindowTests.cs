/*
 * Drives the simulated ad network inside a real desktop window and checks the outcome by pixels
 * and by the events heard. The test builds a scene with a camera and an AdWatcher, then blocks in
 * host.Run. Within that call AdWatcher.OnFrame advances a small step machine that shows ads, sends
 * xdotool presses and requests screenshots. Its last step asks the runtime to quit, and only then
 * does the test read the recorded events, the measured game time and the PNG files.
 */
using System.Diagnostics;
using System.Numerics;
using Gearfall.Desktop;
using Gearfall.Platform.Services.Ads;

namespace Gearfall.Platform.Tests.Desktop;

/// <summary>The desktop network's ads in a real window, pressed with a real pointer.</summary>
// One window per process.
[Collection(ProcessWide.Name)]
public class AdOverlayWindowTests
{
    const string Title = "GearfallAdTest";

    /// <summary>Kept after the run (beside the test assembly), so a person can look at them.</summary>
    static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "shots");

    [WindowFact(NeedsXdotool = true)]
    public void AnInterstitialClosesWithItsButtonAndASkippedVideoEarnsNothingWhileTheBannerStays()
    {
        var runtime = new Runtime(headless: false);
        Resources.ContentRoot = RepositoryContent();
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 0, -26);
        camera.AddComponent<Camera>();
        // The fixed seed makes the network's random draws repeat from run to run.
        var network = new DesktopAdNetwork(simulate: true, random: new Random(2));
        network.Initialize();
        // 840 frames is a ceiling, about 14 seconds at 60 frames a second. The watcher normally
        // quits earlier; if one of its steps never comes due, this limit still ends the run and
        // the assertions below fail.
        var host = new DesktopHost(runtime, new DesktopHostOptions { Title = Title, Frames = 60 * 14 });
        var player = new SceneObject("Player").AddComponent(new AdWatcher(network, host));

        host.Run();

        // The whole list is compared, so a "reward" entry from the skipped video would fail here
        // just as a missing close would.
        Assert.Equal(new[] { "interstitial hidden", "rewarded hidden" }, player.Events);
        // Game time must stand still while the ad is up. The property starts at -1, so a run that
        // never reached the measuring step fails too.
        Assert.Equal(0f, player.GameTimeWhileUp);
        var interstitial = Picture.Decode("interstitial", File.ReadAllBytes(Path.Combine(Shots, "ad-interstitial.png")));
        AssertColour(new Color(0.98f, 0.78f, 0.26f), interstitial.GetPixel(270, 480), "the ad's card");
        // CloseAt counts y from the top and GetPixel from the bottom, hence the flip back. The
        // sample lies 12 pixels above the button's centre.
        AssertColour(new Color(0.93f, 0.93f, 0.94f), interstitial.GetPixel((int)player.CloseAt.X, 960 - (int)player.CloseAt.Y + 12), "the close button");
        var rewarded = Picture.Decode("rewarded", File.ReadAllBytes(Path.Combine(Shots, "ad-rewarded.png")));
        AssertColour(new Color(0.98f, 0.78f, 0.26f), rewarded.GetPixel(270, 480), "the video's card");
        var banner = Picture.Decode("banner", File.ReadAllBytes(Path.Combine(Shots, "ad-banner.png")));
        AssertColour(new Color(0.93f, 0.96f, 1f), banner.GetPixel(120, 4), "the banner at the bottom");
        AssertColour(runtime.DrawList.Background, banner.GetPixel(100, 4), "beside the banner");
    }

    /// <summary>
    /// Adds up the differences of the three colour channels and accepts a total below 0.08, so
    /// small rounding passes; alpha is not compared.
    /// </summary>
    static void AssertColour(Color expected, Color actual, string what) =>
        Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 0.08f,
            $"{what}: expected {expected}, saw {actual}");

    /// <summary>
    /// Climbs from the test binaries towards the root until a folder holds content/Fonts with the
    /// expected font, and keeps the current content root if none does.
    /// </summary>
    static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "Fonts", "DejaVuSans-Bold.ttf"))) return Path.Combine(dir.FullName, "content");
        return Resources.ContentRoot;
    }

    /// <summary>Shows a banner, an interstitial it closes with the pointer once the button is there, then a rewarded video it skips.</summary>
    sealed class AdWatcher(DesktopAdNetwork network, DesktopHost host) : Component
    {
        /// <summary>
        /// Index of the step being waited for. Each case in OnFrame needs its own condition as
        /// well, so a step may wait many frames and at most one runs per frame.
        /// </summary>
        int _step;
        float _stepAt;
        float _gameTimeAtShow;

        public List<string> Events { get; } = new();
        public float GameTimeWhileUp { get; private set; } = -1;
        /// <summary>The close button's centre, y from the top, as xdotool counts.</summary>
        public Vector2 CloseAt { get; private set; }

        protected internal override void OnCreate()
        {
            network.Interstitials.Hidden += (_, _) => Events.Add("interstitial hidden");
            network.RewardedAds.Hidden += (_, _) => Events.Add("rewarded hidden");
            network.RewardedAds.RewardReceived += (_, _) => Events.Add("reward");
            network.Initialized += () =>
            {
                network.Interstitials.Load("inter");
                network.RewardedAds.Load("video");
                network.Banners.Create("banner", BannerPosition.BottomCenter);
                network.Banners.Show("banner");
            };
        }

        protected internal override void OnFrame()
        {
            var overlay = network.Overlay!;
            float now = Time.UnscaledNow;
            switch (_step)
            {
                case 0 when network.Interstitials.IsReady("inter") && network.RewardedAds.IsReady("video"):
                    // --sync makes xdotool wait until the window exists. Moving it to the corner
                    // and raising it keeps other windows from covering the spots pressed later.
                    Xdotool($"search --sync --name ^{Title}$ windowmove %1 0 0 windowraise %1");
                    host.RequestScreenshot(Path.Combine(Shots, "ad-banner.png"));
                    network.Interstitials.Show("inter");
                    Next(now);
                    break;
                case 1 when overlay.ShowingFormat != null:
                    // Sampled once the overlay reports an ad, so game time that passed before it
                    // appeared is not counted.
                    _gameTimeAtShow = Time.Now;
                    Next(now);
                    break;
                case 2 when overlay.CloseButtonCentre is { } close && now - _stepAt > 0.5f:
                    // The overlay gives y from the bottom of the 960 pixel high window, while
                    // xdotool wants it from the top.
                    CloseAt = new Vector2(close.X, 960 - close.Y);
                    host.RequestScreenshot(Path.Combine(Shots, "ad-interstitial.png"));
                    Next(now);
                    break;
                case 3 when now - _stepAt > 0.3f:
                    // At least 0.8 seconds of unscaled time have passed since the sample in step 1
                    // (0.5 and then 0.3), enough for a running game clock to show.
                    GameTimeWhileUp = Time.Now - _gameTimeAtShow;
                    // Press and release are separate steps 0.1 seconds apart, so frames run while
                    // the button is down.
                    Xdotool($"search --name ^{Title}$ mousemove --window %1 {CloseAt.X} {CloseAt.Y} mousedown 1");
                    Next(now);
                    break;
                case 4 when now - _stepAt > 0.1f:
                    Xdotool("mouseup 1");
                    Next(now);
                    break;
                case 5 when overlay.ShowingFormat == null:
                    network.RewardedAds.Show("video");
                    Next(now);
                    break;
                // Leaves the video running for over three seconds before the picture, then step 7
                // closes it by its button; the expected events hold no reward for this.
                case 6 when overlay.ShowingFormat == AdFormat.Rewarded && now - _stepAt > 3f:
                    host.RequestScreenshot(Path.Combine(Shots, "ad-rewarded.png"));
                    Next(now);
                    break;
                case 7 when now - _stepAt > 0.3f:
                    var skip = overlay.CloseButtonCentre!.Value;
                    Xdotool($"search --name ^{Title}$ mousemove --window %1 {skip.X} {960 - skip.Y} mousedown 1");
                    Next(now);
                    break;
                case 8 when now - _stepAt > 0.1f:
                    Xdotool("mouseup 1");
                    Next(now);
                    break;
                case 9 when overlay.ShowingFormat == null:
                    Runtime.Current.RequestQuit();
                    break;
            }
        }

        /// <summary>
        /// Stamps the time on entering a step, so the waits in OnFrame count from the previous step
        /// and not from the start of the run.
        /// </summary>
        void Next(float now)
        {
            _step++;
            _stepAt = now;
        }

        static void Xdotool(string arguments)
        {
            // Blocks the frame until xdotool has exited, so the next step cannot overtake the
            // command; after five seconds the test fails instead of hanging.
            using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true })!;
            Assert.True(process.WaitForExit(5000), $"xdotool {arguments} did not finish");
        }
    }
}
