/*
 * Gives a client a comma-separated list of servers and checks where its session opens as servers
 * are killed, restarted or out of reach. Each move shows in the count of init replies and in the
 * servers' own records of connections and events. The tests run in the serial collection because
 * one of them changes an environment variable, which belongs to the whole process.
 */
using System.Text.Json;
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Session;

/// <summary>A client given several servers moves to the next when one fails, opening its session there.</summary>
[Collection(ProcessWide.Name)]
public sealed class FailoverTests : SessionFixture
{
    static string? Id(JsonElement connection) => connection.GetProperty("id").GetString();

    static string? PreviousSession(JsonElement connection) =>
        connection.GetProperty("query").TryGetProperty("session", out var session) ? session.GetString() : null;

    [Fact]
    public void WhenItsServerIsKilledTheClientGoesOnToTheNextWithItsSessionAndBackAgain()
    {
        var a = StartServerWithOwnData("a");
        var b = StartServerWithOwnData("b");
        var client = NewClient($"ftp://nowhere/, {a.Address} ,{b.Address}");
        FramesUntil(() => client.IsConnected() && InitReplies() == 1, 10);
        client.Log("served", new object?[] { "by", "a" });
        ServerGets(a, "log", 1);
        Assert.Empty(b.Connections());

        a.Kill();
        // The count is never reset, so each move waits for one more reply: 1 on a, 2 on b, 3 back
        // on a.
        FramesUntil(() => InitReplies() == 2, 10);
        client.Log("served", new object?[] { "by", "b" });
        ServerGets(b, "log", 1);
        Assert.Equal(Id(a.Connections()[0]), PreviousSession(b.Connections()[0]));
        Assert.Single(b.Received("init_session"));

        a.Restart();
        b.Kill();
        FramesUntil(() => InitReplies() == 3, 10);
        Assert.Equal(2, a.Received("init_session").Count);
        // What a received before its restart still counts, so index 1 is its connection after b
        // was killed.
        Assert.Equal(Id(b.Connections()[0]), PreviousSession(a.Connections()[1]));
        Assert.Single(Errors, e => e.StartsWith("Socket: server address \"ftp://nowhere/\" is not usable ("));
        // Losing a server logs no error; the unusable address gives the only one, once.
        Assert.Single(Errors);
    }

    [Fact]
    public void TheAddressVariableMayNameSeveralServersAndAnUnreachableOneIsPassedOver()
    {
        var server = StartServer();
        // Set before the component is added, since the client is handed no address in code.
        Environment.SetEnvironmentVariable(ServerLogger.AddressVariable, $"http://127.0.0.1:1/socket.io/,{server.Address}");
        try
        {
            var client = new SceneObject("ServerLogger").AddComponent<ServerLogger>();
            FramesUntil(() => client.IsConnected() && InitReplies() == 1, 10);
            Assert.Equal(1, CountLines(l => l.StartsWith("Socket: cannot reach ws://127.0.0.1:1/socket.io/")));
        }
        finally { Environment.SetEnvironmentVariable(ServerLogger.AddressVariable, null); }
    }
}
