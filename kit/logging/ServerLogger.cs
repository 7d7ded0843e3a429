using System.Text.Json;
using Gearfall.Platform;
using EngineLog = Gearfall.Platform.Log;

namespace Gearfall.Kit;

/// <summary>
/// The session-server client as the rest of the kit sees it: its reply events and requests. The connection and
/// the protocol that make it concrete come with the session client; until one exists, Instance is absent.
/// </summary>
public abstract class ServerLogger : Component, ILogger
{
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static ServerLogger? Instance { get; internal set; }

    public event Action<SCLeaderBoard>? OnLeaderBoard;
    public event Action<SCMyRank>? OnMyRank;
    public event Action<SCUserInfo>? OnUserInfo;

    public static void Init() => EngineLog.Info("Init ServerLogger");

    protected override void OnCreate()
    {
        Owner.KeepAcrossScenes();
        Instance = this;
    }

    public abstract void Log(string eventName, IReadOnlyList<object?>? parameters);
    public abstract void LogAdRevenue(string source, double revenue, string currencyCode, IReadOnlyList<object?>? otherParameters);
    public abstract void LogIAP(string productId, double revenue, string currencyCode, string? receipt, IReadOnlyList<object?>? otherParameters);

    public abstract void UpdateProperty(IReadOnlyList<object?>? keyValues);
    public abstract void GetLeaderBoard(int leaderBoardId, int from, int to, List<string>? properties);
    public abstract void GetMyRank(int leaderBoardId, int above, int below, List<string>? properties);
    public abstract void GetUserInfo(string? userId, List<string>? properties);

    public void ReceiveLeaderBoard(SCLeaderBoard reply) => Publish(OnLeaderBoard, reply, "ReceiveLeaderBoard: ");

    public void ReceiveMyRank(SCMyRank reply) => Publish(OnMyRank, reply, "ReceiveMyRank: ");

    public void ReceiveUserInfo(SCUserInfo reply) => Publish(OnUserInfo, reply, "ReceiveUserInfo: ");

    static void Publish<TReply>(Action<TReply>? listeners, TReply reply, string label)
    {
        listeners?.Invoke(reply);
        EngineLog.Info(label + JsonSerializer.Serialize(reply, Json));
    }
}
