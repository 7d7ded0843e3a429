/*
 * Checks the remote config that reads its values from a local file: how often it reads, what a
 * hanging read does, and how values and defaults are given out. The minimum interval is measured
 * on the fixed clock, which moves only when a test adds to it, while the fetch time-out runs in
 * real time.
 */
using System.Diagnostics;
using Gearfall.Kit.Tests.Core;
using Gearfall.Platform.Services;

namespace Gearfall.Kit.Tests.Services;

public sealed class LocalRemoteConfigTests : KitFixture
{
    readonly FixedClock _clock = new(DateTimeOffset.FromUnixTimeSeconds(1_750_000_000));

    async Task<LocalRemoteConfig> Config(TimeSpan minimumInterval, TimeSpan? timeout = null)
    {
        var config = new LocalRemoteConfig(RemoteConfigFile, _clock);
        await config.SetSettingsAsync(new RemoteConfigSettings(timeout ?? TimeSpan.FromSeconds(10), minimumInterval));
        return config;
    }

    [Fact]
    public async Task WithinTheMinimumIntervalTheFileIsNotReadAgain()
    {
        var config = await Config(TimeSpan.FromMilliseconds(1000));
        File.WriteAllText(RemoteConfigFile, "{\"a\": \"1\"}");
        Assert.True(await config.FetchAndActivateAsync());
        File.WriteAllText(RemoteConfigFile, "{\"a\": \"2\"}");

        // At 999 ms the old value stays and at 1000 ms the file is read, so the limit itself
        // counts as passed. The skipped fetch in between does not restart the interval.
        _clock.Now += TimeSpan.FromMilliseconds(999);
        await config.FetchAndActivateAsync();
        Assert.Equal("1", config.GetValue("a").StringValue);

        _clock.Now += TimeSpan.FromMilliseconds(1);
        await config.FetchAndActivateAsync();
        Assert.Equal("2", config.GetValue("a").StringValue);
    }

    [Fact]
    public async Task AFetchWithNoAnswerWithinTheTimeOutFailsAndKeepsTheActiveValues()
    {
        // A zero interval lets the second fetch read again at once, although the clock stands
        // still.
        var config = await Config(TimeSpan.Zero, TimeSpan.FromMilliseconds(300));
        File.WriteAllText(RemoteConfigFile, "{\"a\": \"1\"}");
        await config.FetchAndActivateAsync();
        File.Delete(RemoteConfigFile);
        // A named pipe takes the file's place; opening it to read waits for a writer, which
        // imitates a source that never answers.
        Process.Start("mkfifo", RemoteConfigFile).WaitForExit();
        try
        {
            // Nobody writes to the pipe: the read blocks until the test lets it go.
            Assert.False(await config.FetchAndActivateAsync().WaitAsync(TimeSpan.FromSeconds(5)));
            Assert.Equal("1", config.GetValue("a").StringValue);
            Assert.Contains(Errors, e => e.Contains("300 ms"));
        }
        finally
        {
            // Opening and closing the write end frees the blocked reader. It stands in finally so
            // that a failed check does not leave that read hanging.
            using var release = new FileStream(RemoteConfigFile, FileMode.Open, FileAccess.Write);
        }
    }

    [Fact]
    public async Task ValuesAreTextsAndDefaultsAnswerForKeysWithNoActiveValue()
    {
        var config = await Config(TimeSpan.Zero);
        File.WriteAllText(RemoteConfigFile, "{\"text\": \"x\", \"number\": 45, \"flag\": true, \"nothing\": null}");
        // "text" has both a default and a value in the file, and the value in the file wins.
        await config.SetDefaultsAsync(new Dictionary<string, object> { ["fallback"] = 2.5, ["text"] = "default" });
        await config.FetchAndActivateAsync();

        // The keys are the union of both sources, with "text" once; they are sorted because their
        // order is not part of the check.
        Assert.Equal(new[] { "fallback", "flag", "nothing", "number", "text" }, config.Keys.Order());
        Assert.Equal("x", config.GetValue("text").StringValue);
        Assert.Equal(45, config.GetValue("number").LongValue);
        Assert.True(config.GetValue("flag").BooleanValue);
        Assert.Equal("", config.GetValue("nothing").StringValue);
        Assert.Equal(2.5, config.GetValue("fallback").DoubleValue);
        // A key with neither value nor default throws when read as a number, instead of giving 0.
        Assert.Throws<FormatException>(() => config.GetValue("missing").LongValue);
    }
}
