namespace Gearfall.Kit;

/// <summary>Reply to "user_info".</summary>
public sealed class SCUserInfo
{
    public UserInfo? userInfo;
    public string? userId;
}

/// <summary>Reply to "leader_board".</summary>
public sealed class SCLeaderBoard
{
    public List<UserInfo>? userInfos;
    public int leaderBoardId;
}

/// <summary>Reply to "my_rank".</summary>
public sealed class SCMyRank
{
    public List<UserInfo>? userInfos;
    public int leaderBoardId;
}
