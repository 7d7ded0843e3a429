/*
 * Checks how VeltoLogger hands each event to the ILogger components on its object, and what
 * FirebaseLogger and AdjustLogger write to the local event files. The fan-out tests use Recorder
 * back ends, which note their calls in one shared list, so the order across back ends can be
 * compared. The other tests call a real logger directly, without a VeltoLogger, and read its
 * records from disk. The kit is not started here, so tests of the attribution logger call
 * AdjustManager.Init themselves before they log.
 */
using System.Text.Json;
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Logging;

public sealed class LoggerFanOutTests : KitFixture
{
    /// <summary>
    /// Static, so that all recorders of a test write to one list in call order. xUnit makes a new
    /// instance of the class for each test, and the constructor empties the list then.
    /// </summary>
    static readonly List<string> Calls = new();

    public LoggerFanOutTests() => Calls.Clear();

    /// <summary>A back end that notes each call it gets, under its label.</summary>
    sealed class Recorder : Component, ILogger
    {
        public string Label = "";
        public bool Fails;

        public void Log(string eventName, IReadOnlyList<object?>? parameters)
        {
            // Noted before the throw, so a failing back end still shows that it was reached. The
            // count is of list entries, not pairs, and a null list leaves it blank, with a space
            // at the end of the note.
            Calls.Add($"{Label}.Log {eventName} {parameters?.Count}");
            if (Fails) throw new InvalidOperationException("back end failed");
        }

        public void LogAdRevenue(string source, double revenue, string currencyCode, IReadOnlyList<object?>? otherParameters) =>
            Calls.Add($"{Label}.LogAdRevenue {source} {revenue} {currencyCode}");

        public void LogIAP(string productId, double revenue, string currencyCode, string? receipt, IReadOnlyList<object?>? otherParameters) =>
            Calls.Add($"{Label}.LogIAP {productId} {receipt}");
    }

    /// <summary>
    /// Builds one object with the VeltoLogger first and the recorders after it in argument order;
    /// that component order is the order of delivery the tests expect.
    /// </summary>
    static VeltoLogger FanOut(params (string Label, bool Fails)[] backEnds)
    {
        VeltoLogger? fanOut = null;
        SceneObject.Instantiate(() =>
        {
            var obj = new SceneObject("VeltoLogger");
            // Kept in an outer variable because the callback has to return the scene object, not
            // the component.
            fanOut = obj.AddComponent<VeltoLogger>();
            foreach (var (label, fails) in backEnds) obj.AddComponent(new Recorder { Label = label, Fails = fails });
            return obj;
        });
        return fanOut!;
    }

    static List<JsonElement> Parameters(JsonElement analyticsEvent) => analyticsEvent.GetProperty("parameters").EnumerateArray().ToList();

    [Fact]
    public void NumbersThatAreNotFiniteAreWrittenAsTextAndTheEventStillReachesEveryBackEnd()
    {
        var fanOut = FanOut(("a", false), ("b", false));

        // JSON has no number for NaN or infinity, so the log line must carry them as quoted names.
        fanOut.Log("log_play", new object[] { "playing_time", float.NaN, "ratio", double.PositiveInfinity });

        // Both back ends got all four entries, so writing the log line did not stop the event.
        Assert.Equal(new[] { "a.Log log_play 4", "b.Log log_play 4" }, Calls);
        Assert.True(Logged("VeltoLogger: eventName=log_play, params=[\"playing_time\",\"NaN\",\"ratio\",\"Infinity\"]"));
    }

    [Fact]
    public void EveryBackEndGetsEachEventOnceInComponentOrderAfterOneLogLine()
    {
        var fanOut = FanOut(("a", false), ("b", false), ("c", false));

        fanOut.Log("log_play", new object[] { "level", 3, "state", "WIN" });
        fanOut.LogAdRevenue("src", 0.5, "USD", null);
        fanOut.LogIAP("coins", 1.99, "USD", "receipt", null);

        Assert.Same(fanOut, VeltoLogger.Instance);
        // Each event goes to a, b and c before the next one starts, because the calls are made in
        // turn on the caller's thread.
        Assert.Equal(new[]
        {
            "a.Log log_play 4", "b.Log log_play 4", "c.Log log_play 4",
            "a.LogAdRevenue src 0.5 USD", "b.LogAdRevenue src 0.5 USD", "c.LogAdRevenue src 0.5 USD",
            "a.LogIAP coins receipt", "b.LogIAP coins receipt", "c.LogIAP coins receipt",
        }, Calls);
        // Only Log writes a line; the ad revenue and the purchase reached the back ends without
        // one.
        Assert.Equal(new[] { "VeltoLogger: eventName=log_play, params=[\"level\",3,\"state\",\"WIN\"]" },
            Lines.Where(l => l.Text.StartsWith("VeltoLogger")).Select(l => l.Text));
    }

    [Fact]
    public void AnAbsentListIsLoggedAsNullAndAFailingBackEndStopsTheRest()
    {
        var fanOut = FanOut(("a", false), ("b", true), ("c", false));
        // A back end can also be added by hand. It is not noted below either, so it does not come
        // before the failing one.
        fanOut.AddLogger(new Recorder { Label = "added" });

        // The exception of "b" passes through the fan-out to the caller, which is why "c" is never
        // called.
        Assert.Throws<InvalidOperationException>(() => fanOut.Log("log_ads", null));

        Assert.True(Logged("VeltoLogger: eventName=log_ads, params=null"));
        Assert.Equal(new[] { "a.Log log_ads ", "b.Log log_ads " }, Calls);
    }

    /// <summary>
    /// Whole numbers go out as integer and float or double as floating; the other types here become
    /// their text form, so true is "True" and the decimal is "7.25". The long is above the int
    /// limit of 2,147,483,647 and must keep all its digits. 12.5 is exact in binary, so widening
    /// the float adds no stray digits.
    /// </summary>
    public static TheoryData<object, string, string> TypedValues => new()
    {
        { 3, "integer", "3" },
        { 9_000_000_000L, "integer", "9000000000" },
        { 12.5f, "floating", "12.5" },
        { 42.5, "floating", "42.5" },
        { "WIN", "text", "\"WIN\"" },
        { true, "text", "\"True\"" },
        { 7.25m, "text", "\"7.25\"" },
    };

    [Theory]
    [MemberData(nameof(TypedValues))]
    public void TheAnalyticsLoggerSendsEachValueWithItsType(object value, string type, string json)
    {
        new SceneObject("analytics").AddComponent<FirebaseLogger>().Log("log_play", new[] { "value", value });

        var parameter = Assert.Single(Parameters(Assert.Single(AnalyticsEvents("log_play"))));
        Assert.Equal("value", parameter.GetProperty("name").GetString());
        Assert.Equal(type, parameter.GetProperty("type").GetString());
        Assert.Equal(json, parameter.GetProperty("value").GetRawText());
    }

    /// <summary>
    /// An odd or empty list loses all its parameters, but the event is still sent. With 3 entries
    /// the list is "level", 3, "state", and even the whole pair at its start is left out.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(0)]
    public void AListWithoutWholePairsGivesABareEventAndNoCallbackParameters(int count)
    {
        var list = new object[] { "level", 3, "state" }.Take(count).ToArray();
        var obj = new SceneObject("loggers");
        obj.AddComponent<FirebaseLogger>().Log("log_play", list);
        var attribution = obj.AddComponent<AdjustLogger>();
        // Without a token for its name the attribution logger would send nothing, and there would
        // be no record to look at.
        attribution.eventToTokens["log_play"] = "lp0001";
        VeltoConfig.CONFIG.adjustAppToken = "testapptoken";
        AdjustManager.Init();
        attribution.Log("log_play", list);

        Assert.Empty(Parameters(Assert.Single(AnalyticsEvents("log_play"))));
        var sent = Records(AttributionFile).Single(r => r.GetProperty("record").GetString() == "event");
        Assert.Empty(sent.GetProperty("callbackParameters").EnumerateObject());
    }

    [Fact]
    public void TheAttributionLoggerSendsOnlyMappedEventsWithTheirPairsAsText()
    {
        AdjustManager.Init();
        var logger = new SceneObject("attribution").AddComponent<AdjustLogger>();
        // Neither name has a token yet, so these two calls leave no record; the count of three
        // below depends on that.
        logger.Log("log_play", new object[] { "level", 5 });
        logger.LogIAP("coins", 1.99, "USD", "r", null);
        logger.eventToTokens["log_play"] = "lp0001";
        // Purchases look up their token under this fixed key, not under the product id.
        logger.eventToTokens[AdjustLogger.IN_APP_PURCHASE] = "iap001";

        // The last pair has a null value and is left out, while the two before it are sent as
        // text.
        logger.Log("log_play", new object?[] { "level", 5, "playing_time", 42.5, "dropped", null });
        logger.LogIAP("coins", 1.99, "USD", "r", new object[] { "store", "web" });
        // Ad revenue needs no entry in eventToTokens; it is written as a record of its own kind.
        logger.LogAdRevenue("ad_source", 0.002, "USD", new object[] { "unit", "u1" });

        // The first record comes from the start of the attribution service, not from a logged
        // event.
        var records = Records(AttributionFile).Skip(1).Select(r => r.GetRawText()).ToList();
        Assert.Equal(3, records.Count);
        Assert.Contains("\"token\":\"lp0001\",\"callbackParameters\":{\"level\":\"5\",\"playing_time\":\"42.5\"}", records[0]);
        // The logger puts product_id before the caller's own pairs.
        Assert.Contains("\"token\":\"iap001\",\"revenue\":1.99,\"currency\":\"USD\",\"callbackParameters\":{\"product_id\":\"coins\",\"store\":\"web\"}", records[1]);
        // The record is checked in two pieces, so whatever stands between source and revenue is
        // left open.
        Assert.Contains("\"record\":\"ad_revenue\",\"source\":\"ad_source\"", records[2]);
        Assert.Contains("\"revenue\":0.002,\"currency\":\"USD\",\"callbackParameters\":{\"unit\":\"u1\"}", records[2]);
    }
}
