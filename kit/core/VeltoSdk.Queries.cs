/*
 * Passes profile and leaderboard requests to the session client and hands its replies to the
 * caller's callback. Each query gets the client from Client, subscribes a handler to the matching
 * reply event, and then sends the request. When there is no client, the callback has already been
 * given null and the query simply returns.
 */
namespace Gearfall.Kit;

public sealed partial class VeltoSdk
{
    public static void UpdateUserInfo(IReadOnlyList<object?>? keyValues)
    {
        // There is no callback to tell, so an update made before start-up or without a client is
        // dropped silently.
        if (isInitialized) ServerLogger.Instance?.UpdateProperty(keyValues);
    }

    /// <summary>The player's own profile: the server answers for the session's player.</summary>
    public static void GetMyUserInfo(List<string>? keys, Action<SCUserInfo?>? actionGetUserInfo) =>
        GetUserInfo(null, keys, actionGetUserInfo);

    public static void GetUserInfo(string? userId, List<string>? keys, Action<SCUserInfo?>? actionGetUserInfo)
    {
        if (Client(actionGetUserInfo) is not { } client) return;
        // Subscribed before the request is sent, so that even an immediate reply finds its
        // handler.
        client.OnUserInfo += reply => actionGetUserInfo?.Invoke(reply);
        client.GetUserInfo(userId, keys);
    }

    public static void GetTopRank(int boardId, int numRow, List<string>? key, Action<SCLeaderBoard?>? actionGetLeaderBoard)
    {
        if (Client(actionGetLeaderBoard) is not { } client) return;
        client.OnLeaderBoard += reply => actionGetLeaderBoard?.Invoke(reply);
        // The fixed 0 goes in ahead of the row count; callers choose only how many rows to ask
        // for.
        client.GetLeaderBoard(boardId, 0, numRow, key);
    }

    public static void GetNearbyMyRank(int boardId, int numAbove, int numBelow, List<string>? key, Action<SCMyRank?>? actionGetMyRank)
    {
        if (Client(actionGetMyRank) is not { } client) return;
        client.OnMyRank += reply => actionGetMyRank?.Invoke(reply);
        client.GetMyRank(boardId, numAbove, numBelow, key);
    }

    /// <summary>
    /// Asks for zero rows above and below, so it shares the reply path of GetNearbyMyRank.
    /// </summary>
    public static void GetMyRank(int boardId, List<string>? key, Action<SCMyRank?>? actionGetMyRank) =>
        GetNearbyMyRank(boardId, 0, 0, key, actionGetMyRank);

    /// <summary>The session client to ask; without one (or before start-up) the caller hears "no record" at once.</summary>
    static ServerLogger? Client<TReply>(Action<TReply?>? action) where TReply : class
    {
        // Both conditions must hold: an existing client is still withheld until start-up has run
        // to its end. The null callback runs inside the caller's own call, before the query
        // returns.
        if (isInitialized && ServerLogger.Instance is { } client) return client;
        action?.Invoke(null);
        return null;
    }
}
