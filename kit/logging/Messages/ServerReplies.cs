/*
 * Holds the replies that reach ServerLogger: Register finds each public void method whose one
 * parameter is such a class and binds it to the event named in the class's EventIO attribute. A
 * class that no registered method takes would therefore arrive unheard.
 */
namespace Gearfall.Kit;

// What the server sends. Field names are the wire format.

[EventIO(Events.INIT_SESSION)]
public sealed class SCInitSession
{
    public string? accessToken;
    public UserInfo? userInfo;
}

[EventIO(Events.GAME_SESSION)]
public sealed class SCGameSession
{
    /// <summary>
    /// OnGameSession keeps this as the session id and SendGameSession sends it back with the next
    /// report.
    /// </summary>
    public string? id;
}

[EventIO(Events.LEADER_BOARD)]
public sealed class SCLeaderBoard
{
    public List<UserInfo>? userInfos;
    public int leaderBoardId;
}

[EventIO(Events.MY_RANK)]
public sealed class SCMyRank
{
    public List<UserInfo>? userInfos;
    public int leaderBoardId;
}

[EventIO(Events.RANGE_BOARD)]
public sealed class SCRangeBoard
{
    public List<UserInfo>? userInfos;
    public int leaderBoardId;
    public int offset;
    public int count;
}

[EventIO(Events.RANK_NOTIFY)]
public sealed class SCRankNotify
{
    public long rankBelowFrom;
    public long rankBelowTo;
    public UserInfo? below;
    public UserInfo? above;
    public long rankAboveFrom;
    public long rankAboveTo;
    public int leaderBoardId;
}

[EventIO(Events.UPDATE_RANK)]
public sealed class SCUpdateRank
{
    public string? id;
    public long rank;
    public long total;
    public int leaderBoardId;
}

[EventIO(Events.USER_INFO)]
public sealed class SCUserInfo
{
    public UserInfo? userInfo;
    public string? userId;
}
