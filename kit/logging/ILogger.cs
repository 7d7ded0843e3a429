namespace Gearfall.Kit;

/// <summary>An analytics back end. Extra data is a flat list of alternating keys and values.</summary>
public interface ILogger
{
    void Log(string eventName, IReadOnlyList<object?>? parameters);

    void LogAdRevenue(string source, double revenue, string currencyCode, IReadOnlyList<object?>? otherParameters);

    void LogIAP(string productId, double revenue, string currencyCode, string? receipt, IReadOnlyList<object?>? otherParameters);
}
