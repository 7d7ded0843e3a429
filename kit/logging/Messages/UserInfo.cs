namespace Gearfall.Kit;

/// <summary>A player's profile as the session server sends it.</summary>
public sealed class UserInfo
{
    public string? id;
    public int rank;
    public string? country;
    public Dictionary<string, string>? properties;
}
