/*
 * Holds the messages ServerLogger fills and hands to Send, which takes the event name from the
 * EventIO attribute on the object's class. The classes carry data only; a new one needs the
 * attribute, because Send logs and drops an object without it.
 */
using Gearfall.Platform;

namespace Gearfall.Kit;

// What the client sends. Field names and their order are the wire format.

[EventIO(Events.INIT_SESSION)]
public sealed class CSInitSession
{
    public string? accessToken;
    public int platform;
    public int version;
    /// <summary>
    /// Evaluated when the message is created, as is packageName, which is why SendInitSession does
    /// not set either one. StandardName stays the same while daylight saving time is in force.
    /// </summary>
    public string? timeZone = TimeZoneInfo.Local.StandardName;
    public string? advertId;
    public int remoteConfigId;
    public int launchCount;
    public string? packageName = AppInfo.Identifier;
    public int appId;
    public List<string>? properties;
}

[EventIO(Events.GAME_SESSION)]
public sealed class CSGameSession
{
    public float sessionTime;
    public int launchCount;
    public string? sessionId;
    public List<int>? actions;
}

[EventIO(Events.UPDATE_PROPERTY)]
public sealed class CSUpdateProperty
{
    /// <summary>
    /// Starts as an empty map; ServerLogger replaces it with the one TextMap built, so keys are
    /// unique by then.
    /// </summary>
    public Dictionary<string, string> keyValues = new();
    public List<string>? properties;
}

[EventIO(Events.LEADER_BOARD)]
public sealed class CSLeaderBoard
{
    public int leaderBoardId;
    public int from;
    public int to;
    public List<string>? properties;
}

[EventIO(Events.MY_RANK)]
public sealed class CSMyRank
{
    public int leaderBoardId;
    public int above;
    public int below;
    public List<string>? properties;
}

[EventIO(Events.FETCH_RANK)]
public sealed class CSFetchRank
{
    public int leaderBoardId;
    public string? userId;
}

[EventIO(Events.RANGE_BOARD)]
public sealed class CSRangeBoard
{
    public int leaderBoardId;
    public double startScore;
    public bool startScoreInclusive;
    public double endScore;
    public bool endScoreInclusive;
    public int offset;
    public int count;
    public List<string>? properties;
}

[EventIO(Events.USER_INFO)]
public sealed class CSUserInfo
{
    public string? userId;
    public List<string>? properties;
}
