using System.Text.Json;
using System.Text.Json.Serialization;
using Gearfall.App.Autoplay;
using Gearfall.Platform;

namespace Gearfall.App;

/// <summary>The JSON summary of a run that --report writes.</summary>
public sealed class RunReport
{
    public string Scene { get; set; } = "";
    public int Frames { get; set; }
    public double GameSeconds { get; set; }
    public int Seed { get; set; }
    public bool Headless { get; set; }
    public int LevelsWon { get; set; }
    /// <summary>Game time at the first win of the run, or null.</summary>
    public double? FirstWinSeconds { get; set; }
    public int CurrentLevel { get; set; }
    public int TilesBroken { get; set; }
    public string GameState { get; set; } = "";
    public FrameFigures FrameTime { get; set; } = new();
    public Dictionary<string, double> Probes { get; set; } = new();
    /// <summary>Weapons built per kind, through cards or --build-weapons.</summary>
    public Dictionary<string, int> WeaponsBuilt { get; set; } = new();
    /// <summary>Upgrade cards the built-in player took.</summary>
    public int UpgradesTaken { get; set; }
    /// <summary>Offers of cards that were shown.</summary>
    public int OffersShown { get; set; }
    /// <summary>Card interruptions (ordinary and level-start offers) and, apart, the rewarded offers ordinary ones turned into.</summary>
    public int DialogsShown { get; set; }
    public int RewardedShown { get; set; }
    /// <summary>The most earned offers waiting at once.</summary>
    public int MostOffersWaiting { get; set; }
    /// <summary>Tiles knocked loose per source: "Tap", "Gear" or a weapon kind.</summary>
    public Dictionary<string, int> TilesLoosenedBy { get; set; } = new();
    /// <summary>Each level started in the run, with its time to win (null when not won) and its share of the tallies.</summary>
    public List<LevelFigures> Levels { get; set; } = new();
    /// <summary>Hits dealt to tiles per weapon kind.</summary>
    public Dictionary<string, int> WeaponHits { get; set; } = new();
    /// <summary>Loose tiles that rested away from every gear for more than a few seconds, and the longest such rest.</summary>
    public int StuckTiles { get; set; }
    public double LongestRestSeconds { get; set; }
    /// <summary>How often the quit path (which saves progress) ran: once, whatever ended the run.</summary>
    public int QuitPathRuns { get; set; }
    /// <summary>Why the last save of progress failed, or null when it was kept.</summary>
    public string? SaveFailure { get; set; }
    /// <summary>The most memory the process held resident, and what it held every quarter of an hour of game time.</summary>
    public double PeakResidentMb { get; set; }
    public List<MemoryCurve.Sample> ResidentMb { get; set; } = new();

    public sealed class FrameFigures
    {
        public double MedianMs { get; set; }
        public double P95Ms { get; set; }
        public double MaxMs { get; set; }
        public double MeanMs { get; set; }
        /// <summary>Frames that missed one refresh at 60 Hz, and those that missed two.</summary>
        public int FramesOver16_7Ms { get; set; }
        public int FramesOver33Ms { get; set; }
        /// <summary>The same counts for the frames of play only: a level's frames outside its loading screen, where the
        /// start-up and level loads are left out. Absent when the run kept no level timeline.</summary>
        public int? PlayFramesOver16_7Ms { get; set; }
        public int? PlayFramesOver33Ms { get; set; }
        /// <summary>Frames of play over half a refresh at 60 Hz (one at 120 Hz), those in which the garbage collector
        /// ran, and the 99th percentile of the frames of play.</summary>
        public int? PlayFramesOver8_3Ms { get; set; }
        public int? PlayFramesWithCollection { get; set; }
        public double? PlayP99Ms { get; set; }
        /// <summary>The longest frames over 16.7 ms, longest first, each placed in its level.</summary>
        public List<LongFrame> Longest { get; set; } = new();
        /// <summary>The longest frames of play over 8.3 ms, longest first, each placed in its level.</summary>
        public List<LongFrame> PlayLongest { get; set; } = new();

        public static FrameFigures From(FrameStats stats, LevelTimeline? timeline) => new()
        {
            MedianMs = stats.Median, P95Ms = stats.P95, MaxMs = stats.Max, MeanMs = stats.Mean,
            FramesOver16_7Ms = stats.CountOver(16.7), FramesOver33Ms = stats.CountOver(33),
            PlayFramesOver16_7Ms = timeline == null ? null : stats.CountOver(16.7, timeline.InPlay),
            PlayFramesOver33Ms = timeline == null ? null : stats.CountOver(33, timeline.InPlay),
            PlayFramesOver8_3Ms = timeline == null ? null : stats.CountOver(8.3, timeline.InPlay),
            PlayFramesWithCollection = timeline == null ? null : stats.CountCollected(timeline.InPlay),
            PlayP99Ms = timeline == null ? null : Math.Round(stats.Percentile(0.99, timeline.InPlay), 3),
            Longest = stats.Longest(LongestListed).Where(f => f.Milliseconds > 16.7).Select(f => LongFrame.Of(f.Frame, f.Milliseconds, timeline)).ToList(),
            PlayLongest = timeline == null ? [] :
                stats.Longest(LongestListed, timeline.InPlay).Where(f => f.Milliseconds > 8.3).Select(f => LongFrame.Of(f.Frame, f.Milliseconds, timeline)).ToList(),
        };

        const int LongestListed = 20;
    }

    /// <summary>One long frame: its number in the run, its time, and where it fell (level, frame of that level, game state).</summary>
    public sealed class LongFrame
    {
        public int Frame { get; set; }
        public double Ms { get; set; }
        public int Level { get; set; }
        public int FrameOfLevel { get; set; }
        public string State { get; set; } = "";

        public static LongFrame Of(int frame, double ms, LevelTimeline? timeline)
        {
            var (level, frameOfLevel, state) = timeline?.Place(frame) ?? (0, frame, "");
            return new LongFrame { Frame = frame, Ms = Math.Round(ms, 2), Level = level, FrameOfLevel = frameOfLevel, State = state };
        }
    }

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    /// <summary>Makes at most the last folder of the path, as for a screenshot: a mistyped path leaves no folders behind.</summary>
    public void Write(string path)
    {
        OutputFolder.Prepare(path);
        File.WriteAllText(path, JsonSerializer.Serialize(this, Json));
    }
}
