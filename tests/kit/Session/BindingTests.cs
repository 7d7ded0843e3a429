/*
 * Checks how SocketConnection delivers events to the methods of registered listeners, how it
 * treats messages it cannot send or read, and how the app version is parsed at start-up. In the
 * socket tests a Listener is registered before the connection opens, and Echo makes the peer send
 * a chosen event back. Handlers run on the test's own thread while it ticks frames, so each test
 * must run frames until the expected calls have arrived. The version tests need no peer.
 */
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Session;

/// <summary>Which methods a registered object has bound, against a peer that echoes events back.</summary>
public sealed class BindingTests : SessionFixture
{
    sealed class Unmarked
    {
        public int n = 1;
    }

    /// <summary>Records every call, with the thread it came on.</summary>
    sealed class Listener
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Holds each thread id once, so a single entry equal to the test's thread proves that no
        /// handler ran on a worker.
        /// </summary>
        public readonly HashSet<int> Threads = new();

        void Note(string call)
        {
            Calls.Add(call);
            Threads.Add(Environment.CurrentManagedThreadId);
        }

        /// <summary>
        /// Bound without an attribute of its own: the event name user_info comes from the type of
        /// its one parameter.
        /// </summary>
        public void User(SCUserInfo info) => Note("user " + info.userId);

        public void State(ConnectionEvents state) => Note("state " + state);

        /// <summary>
        /// With two parameters the method has to name its event itself.
        /// </summary>
        [EventIO("pair")]
        public void Pair(SCUserInfo info, SCGameSession session) => Note($"pair {info.userId} {session.id}");

        // Two parameters and no attribute on the method: not bound, though its first parameter's type is marked.
        public void UserAndSession(SCUserInfo info, SCGameSession session) => Note("unbound");

        /// <summary>
        /// Not bound, although its one parameter is of a marked type. If it were, the bad user_info
        /// argument in the test below would log a further error and break the count of two.
        /// </summary>
        public int Answer(SCUserInfo info) => 0;
    }

    /// <summary>A connection to the peer with a listener registered before it connects.</summary>
    (SocketConnection, Listener) ConnectedListener(NodePeer peer, int registrations)
    {
        var connection = new SceneObject("connection").AddComponent<SocketConnection>();
        connection.serverAddress = peer.Address;
        Frames(1);
        var listener = new Listener();
        for (int i = 0; i < registrations; i++) connection.Register(listener);
        FramesUntil(() => connection.IsConnected());
        return (connection, listener);
    }

    /// <summary>
    /// The first argument tells the peer which event to send back, and the rest become that event's
    /// arguments. The socket manager must exist, so call this only after connecting.
    /// </summary>
    static void Echo(SocketConnection connection, string eventName, params object?[] args) =>
        connection.SocketManager!.Socket.Emit("echo", new object?[] { eventName }.Concat(args).ToArray());

    [Fact]
    public void MethodsAreBoundOnceByTheirParameterOrTheirOwnAttributeAndUnRegisterSilencesThemAll()
    {
        var peer = StartPeer();
        var (connection, listener) = ConnectedListener(peer, registrations: 2);

        // User takes only the first argument; the extra session is ignored without an error.
        Echo(connection, "user_info", new SCUserInfo { userId = "u1" }, new SCGameSession { id = "s1" });
        Echo(connection, "pair", new SCUserInfo { userId = "u2" }, new SCGameSession { id = "s2" });
        Echo(connection, "user_info", new SCUserInfo { userId = "u3" });
        FramesUntil(() => listener.Calls.Count == 4);
        // Further frames give a second delivery time to appear, since the listener was registered
        // twice.
        Frames(10);

        Assert.Equal(new[] { "state Connected", "user u1", "pair u2 s2", "user u3" }, listener.Calls);
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, listener.Threads);

        connection.UnRegister(listener);
        Echo(connection, "user_info", new SCUserInfo { userId = "u4" });
        Echo(connection, "pair", new SCUserInfo { userId = "u5" }, new SCGameSession { id = "s5" });
        // Three echoes came before UnRegister and two after, so at five the peer has received them
        // all, and the silence that follows means something.
        FramesUntil(() => peer.Received("echo").Count == 5);
        Frames(30);
        // Losing the peer changes the connection state, which State would have noted if it were
        // still bound.
        peer.Kill();
        FramesUntil(() => !connection.IsConnected());
        Frames(10);

        Assert.Equal(4, listener.Calls.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AnUnmarkedMessageIsNotSentAndABadArgumentIsLoggedWithoutHarmToTheConnection()
    {
        var peer = StartPeer();
        var (connection, listener) = ConnectedListener(peer, registrations: 1);

        Assert.False(connection.Send(new Unmarked()));
        Assert.False(connection.Send(null));
        Echo(connection, "user_info", "not a record");
        // Pair needs two arguments and gets one; the log counts from 0, so the absent one is
        // argument 1.
        Echo(connection, "pair", new SCUserInfo { userId = "only one" });
        Echo(connection, "user_info", new SCUserInfo { userId = "after" });
        // A good event sent after the two bad ones proves that the connection still delivers.
        FramesUntil(() => listener.Calls.Contains("user after"));

        Assert.True(Logged("Emit unknown event: " + typeof(Unmarked).FullName));
        Assert.Equal(new[] { "echo" }, peer.Received().Select(r => r.GetProperty("event").GetString()).Distinct());
        Assert.Equal(2, Errors.Count);
        Assert.StartsWith("Socket: \"user_info\" not handled by Listener.User: JsonException", Errors[0]);
        Assert.StartsWith("Socket: \"pair\" not handled by Listener.Pair: ArgumentException: the event has no argument 1", Errors[1]);
    }

    /// <summary>
    /// A null code means the version is refused. "1.2.9" gives 2 and its third part is ignored, "5"
    /// has no second part, "1.x" has no number there, and "2.0.1" is refused because its second
    /// part is 0.
    /// </summary>
    [Theory]
    [InlineData("1.7", 7)]
    [InlineData("3.4", 4)]
    [InlineData("1.2.9", 2)]
    [InlineData("2.0.1", null)]
    [InlineData("5", null)]
    [InlineData("1.x", null)]
    public void VersionCodeIsTheSecondPartOfAVersionItCanRead(string version, int? code)
    {
        AppInfo.Version = version;
        if (code is { } expected) Assert.Equal(expected, ServerLogger.GetAppVersion());
        else Assert.Equal("Version Code format invalid. You murst use format: 1.1, 1.2, 1.3, ...", Assert.Throws<FormatException>(() => ServerLogger.GetAppVersion()).Message);
    }

    [Fact]
    public void AnUnreadableVersionStopsTheKitStartUp()
    {
        AppInfo.Version = "2.0.1";
        BuildKitObjects();
        SplashScene.isInitialized = true;
        // The steps are those of a normal start, so only the version differs. RuntimeInit does not
        // throw; it logs the reason and leaves the flag unset.
        VeltoSdk.RuntimeInit();

        Assert.False(VeltoSdk.isInitialized);
        Assert.True(Logged("Kit start-up stopped: Version Code format invalid. You murst use format: 1.1, 1.2, 1.3, ..."));
    }
}
