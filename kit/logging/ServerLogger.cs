using System.Text.Json;
using Gearfall.Platform;
using Gearfall.Platform.Services;
using Gearfall.Platform.SocketIo;
using EngineLog = Gearfall.Platform.Log;

namespace Gearfall.Kit;

/// <summary>
/// The session-server client: opens a session on every connection, reports play time when the app goes to the
/// background, forwards analytics events, updates the profile and republishes leaderboard and profile replies.
/// </summary>
public sealed class ServerLogger : SocketConnection, ILogger
{
    /// <summary>Overrides the scene's server address (a deployment's session server).</summary>
    public const string AddressVariable = "GEARFALL_SESSION_SERVER";

    /// <summary>
    /// Events kept while offline; past this the oldest goes first. Game events come at most one per 3 s each, and
    /// a full list is resent at once, so it stays well within what a server takes in a burst.
    /// </summary>
    public const int MaxOfflineEvents = 100;

    public const string VersionFormatError = "Version Code format invalid. You murst use format: 1.1, 1.2, 1.3, ...";

    static readonly PerRuntime<ServerLogger> Current = new();

    public static ServerLogger? Instance { get => Current.Value; internal set => Current.Value = value; }

    readonly List<int> sessionActions = new();
    float sessionTime;
    string? sessionId;
    public int appVersion = 1;
    public int appId = 1;
    public List<string> userProperties = new();

    public event Action<SCLeaderBoard>? OnLeaderBoard;
    public event Action<SCMyRank>? OnMyRank;
    public event Action<SCRangeBoard>? OnRangeBoard;
    public event Action<SCRankNotify>? OnRankNotify;
    public event Action<SCUpdateRank>? OnUpdateRank;
    public event Action<SCUserInfo>? OnUserInfo;

    readonly List<EventCache> listEventLogOffline = new();

    /// <summary>Events dropped from the full offline list since it was last sent.</summary>
    int _offlineDropped;

    /// <summary>The server has answered "init_session" on this connection: until then events wait in the offline list,
    /// since a server drops events of a session it has not opened.</summary>
    bool _sessionOpen;

    /// <summary>The connection "init_session" went out on: one per connection, though connect and reconnect both ask.</summary>
    string? _initSentOn;

    internal IReadOnlyList<EventCache> OfflineEvents => listEventLogOffline;

    internal string? SessionId => sessionId;

    /// <summary>
    /// Has to run before the connection opens if the first init message is to carry these values,
    /// because SendInitSession reads both fields then. Without an instance it only logs. A version
    /// that GetAppVersion rejects throws from here with appId already set.
    /// </summary>
    public static void Init()
    {
        EngineLog.Info("Init ServerLogger");
        if (Instance is not { } client) return;
        client.appId = VeltoConfig.CONFIG.veltoAppId;
        client.appVersion = GetAppVersion();
        EngineLog.Info("tesst2  " + client.appId);
    }

    /// <summary>The version code: the second part of "1.7" (7) or of "1.2.9" (2); anything else fails.</summary>
    public static int GetAppVersion()
    {
        string[] parts = AppInfo.Version.Split('.');
        // The first part matters only when there are three or more: "2.5" gives 5 and "1.2.9"
        // gives 2, but "2.5.1" and "7" reach the exception, as does "1.x" when the parse fails.
        if (parts.Length == 2 || (parts.Length > 2 && parts[0] == "1"))
        {
            if (int.TryParse(parts[1], out int code)) return code;
        }
        throw new FormatException(VersionFormatError);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Instance = this;
        // Set here because InitConnection builds the manager from serverAddress in the first frame
        // and does not read it again. An unset or empty variable leaves the address as it was.
        if (Environment.GetEnvironmentVariable(AddressVariable) is { Length: > 0 } address) serverAddress = address;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        var pref = RemotePref.Instance;
        pref.LaunchCount++;
        pref.Save();
    }

    protected override void OnFrame() => sessionTime += Time.DeltaTime;

    protected override void OnAppFocus(bool focused)
    {
        base.OnAppFocus(focused);
        if (!focused) SendGameSession();
    }

    // What waits in the offline list goes out before the goodbye, when there is a connection to take it: one whose
    // connect handlers have not run yet holds it until they have, at the close.
    protected override void OnAppQuit()
    {
        if (socketManager is { IsOpen: true }) SendOfflineEvents(evenBeforeReply: true);
        base.OnAppQuit();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) SendGameSession();
    }

    protected override void OnServerConnect(Socket socket, Packet? packet, IReadOnlyList<object?> args)
    {
        base.OnServerConnect(socket, packet, args);
        _sessionOpen = false;
        SendInitSession();
    }

    protected override void OnServerDisconnect(Socket socket, Packet? packet, IReadOnlyList<object?> args)
    {
        base.OnServerDisconnect(socket, packet, args);
        _sessionOpen = false;
    }

    protected override void OnReconnect(Socket socket, Packet? packet, IReadOnlyList<object?> args)
    {
        base.OnReconnect(socket, packet, args);
        SendInitSession();
    }

    public void AddGameSession(List<int>? actions)
    {
        if (actions != null) sessionActions.AddRange(actions);
    }

    void SendGameSession()
    {
        Send(new CSGameSession
        {
            sessionId = sessionId,
            actions = new List<int>(sessionActions),
            sessionTime = sessionTime,
            launchCount = RemotePref.Instance.LaunchCount,
        });
    }

    void SendInitSession()
    {
        string? connection = socketManager?.Socket.Id;
        // Without a socket id there is nothing to send under yet. A connect event with id "A"
        // sends and remembers "A", a reconnect event still on "A" stops here, and one on "B" sends
        // again.
        if (connection == null || connection == _initSentOn) return;
        var pref = RemotePref.Instance;
        bool sent = Send(new CSInitSession
        {
            appId = appId,
            accessToken = pref.AccessToken,
            platform = 4,
            properties = userProperties,
            version = appVersion,
            advertId = ServiceBackends.Attribution.GetAdvertisingId(),
            launchCount = pref.LaunchCount,
            remoteConfigId = pref.RemoteConfigId,
        });
        // Remembered only after a successful send, so a failed one can be repeated by the next
        // connect or reconnect event.
        if (sent) _initSentOn = connection;
    }

    public void OnInitSession(SCInitSession reply)
    {
        var pref = RemotePref.Instance;
        // A reply without a token keeps the one we have: losing it would make this player a stranger.
        if (!string.IsNullOrEmpty(reply.accessToken)) pref.AccessToken = reply.accessToken;
        pref.UserInfo = reply.userInfo;
        pref.Save();
        var shown = new SCInitSession { accessToken = reply.accessToken == null ? null : "[redacted]", userInfo = reply.userInfo };
        EngineLog.Info("OnInitSession: " + JsonSerializer.Serialize(shown, JsonEncoder.Options));
        _sessionOpen = true;
        SendOfflineEvents();
    }

    public void OnGameSession(SCGameSession reply)
    {
        EngineLog.Info("ServerLogger: OnGameSession, sessionId=" + reply.id);
        sessionId = reply.id;
        SendOfflineEvents();
    }

    /// <summary>Resends the offline list in order. Taken out first: an event leaves the list once handed to an open
    /// connection, one that fails again goes back in, and none is sent twice.</summary>
    void SendOfflineEvents(bool evenBeforeReply = false)
    {
        if (listEventLogOffline.Count == 0) return;
        var waiting = listEventLogOffline.ToArray();
        listEventLogOffline.Clear();
        string dropped = _offlineDropped > 0 ? $" ({_offlineDropped} older ones were dropped while the list was full)" : "";
        EngineLog.Info($"ServerLogger: sending {waiting.Length} events kept offline{dropped}");
        _offlineDropped = 0;
        foreach (var cached in waiting) Log(cached.eventName, cached.parameters, evenBeforeReply);
    }

    public void ReceiveLeaderBoard(SCLeaderBoard reply) => Publish(OnLeaderBoard, reply, "ReceiveLeaderBoard: ");

    public void ReceiveMyRank(SCMyRank reply) => Publish(OnMyRank, reply, "ReceiveMyRank: ");

    public void ReceiveRankNotify(SCRankNotify reply) => Publish(OnRankNotify, reply, "ReceiveRankNotify: ");

    public void ReceiveUpdateRank(SCUpdateRank reply) => Publish(OnUpdateRank, reply, "ReceiveUpdateRank: ");

    public void ReceiveRangeBoard(SCRangeBoard reply) => Publish(OnRangeBoard, reply, "ReceiveRangeBoard: ");

    public void ReceiveUserInfo(SCUserInfo reply) => Publish(OnUserInfo, reply, "ReceiveUserInfo: ");

    /// <summary>
    /// Listeners run before the log line. If one throws, the later listeners and the line are
    /// skipped, and the callback made by Bind catches and logs the exception.
    /// </summary>
    static void Publish<TReply>(Action<TReply>? listeners, TReply reply, string label)
    {
        listeners?.Invoke(reply);
        EngineLog.Info(label + JsonSerializer.Serialize(reply, JsonEncoder.Options));
    }

    public void Log(string eventName, IReadOnlyList<object?>? parameters) => Log(eventName, parameters, evenBeforeReply: false);

    void Log(string eventName, IReadOnlyList<object?>? parameters, bool evenBeforeReply)
    {
        if (parameters == null || socketManager == null || parameters.Count == 0 || parameters.Count % 2 != 0) return;
        var map = KeyValueList.TextMap(parameters, out string? error);
        if (map != null && map.ContainsKey("event")) error = "\"event\" is set by the logger";
        if (error != null)
        {
            EngineLog.Error($"ServerLogger: \"{eventName}\" not sent: {error}");
            return;
        }
        map!["event"] = eventName;
        // Kept for later until the session is open on this connection, or when the connection is gone; not when the
        // client refused it (too large): it would fail again.
        bool keep = !(_sessionOpen || evenBeforeReply) || (!Send(Events.LOG, map) && socketManager is { IsOpen: false });
        if (keep) KeepOffline(new EventCache(eventName, parameters.ToArray()));
    }

    void KeepOffline(EventCache cached)
    {
        if (listEventLogOffline.Count >= MaxOfflineEvents)
        {
            if (_offlineDropped++ == 0) EngineLog.Info($"ServerLogger: offline list full ({MaxOfflineEvents}); dropping the oldest events from now on");
            listEventLogOffline.RemoveAt(0);
        }
        listEventLogOffline.Add(cached);
    }

    public void LogAdRevenue(string source, double revenue, string currencyCode, IReadOnlyList<object?>? otherParameters)
    {
        // The extra parameters must be whole pairs and must not reuse these three keys: Log checks
        // the joined list, so an odd count or a repeated key loses the whole event, revenue
        // included.
        var list = new List<object?> { "source", source, "revenue", revenue, "currency", currencyCode };
        if (otherParameters != null) list.AddRange(otherParameters);
        Log("ad_revenue", list);
    }

    public void LogIAP(string productId, double revenue, string currencyCode, string? receipt, IReadOnlyList<object?>? otherParameters)
    {
        // A null receipt becomes empty text because Pairs leaves out null values; this way the
        // "receipt" key is still sent.
        var list = new List<object?> { "product_id", productId, "receipt", receipt ?? "", "revenue", revenue, "currency", currencyCode };
        if (otherParameters != null) list.AddRange(otherParameters);
        Log("in_app_purchase", list);
    }

    public void UpdateProperty(IReadOnlyList<object?>? keyValues) => UpdateProperty(null, keyValues);

    public void UpdateProperty(List<string>? properties, IReadOnlyList<object?>? keyValues)
    {
        if (keyValues == null || keyValues.Count == 0) return;
        // This text is used for an odd count, where TextMap is not called; otherwise TextMap
        // overwrites it with its own result.
        string? error = "the list does not hold whole pairs";
        var map = keyValues.Count % 2 == 0 ? KeyValueList.TextMap(keyValues, out error) : null;
        if (map == null)
        {
            EngineLog.Error("ServerLogger: profile update not sent: " + error);
            return;
        }
        Send(new CSUpdateProperty { keyValues = map, properties = properties });
    }

    /// <summary>
    /// Returns nothing and does not tell the caller when the send fails. The answer comes later as
    /// an SCLeaderBoard through OnLeaderBoard, so subscribe before asking.
    /// </summary>
    public void GetLeaderBoard(int leaderBoardId, int from, int to, List<string>? properties) =>
        Send(new CSLeaderBoard { leaderBoardId = leaderBoardId, from = from, to = to, properties = properties });

    public void GetMyRank(int leaderBoardId, int above, int below, List<string>? properties) =>
        Send(new CSMyRank { leaderBoardId = leaderBoardId, above = above, below = below, properties = properties });

    public void FetchRank(int leaderBoardId, string? userId) =>
        Send(new CSFetchRank { leaderBoardId = leaderBoardId, userId = userId });

    public void GetRangeBoard(int leaderBoardId, double startScore, bool startScoreInclusive, double endScore, bool endScoreInclusive, int offset, int count, List<string>? properties) =>
        Send(new CSRangeBoard
        {
            leaderBoardId = leaderBoardId, startScore = startScore, startScoreInclusive = startScoreInclusive, endScore = endScore,
            endScoreInclusive = endScoreInclusive, offset = offset, count = count, properties = properties,
        });

    public void GetUserInfo(string? userId, List<string>? properties) =>
        Send(new CSUserInfo { userId = userId, properties = properties });
}
