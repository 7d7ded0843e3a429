namespace Gearfall.Kit;

/// <summary>What the session client keeps between runs.</summary>
[Pref(Name = "remote_pref")]
public sealed class RemotePref : BasePref<RemotePref>
{
    public string? AccessToken { get; set; }
    public int LaunchCount { get; set; }
    public UserInfo? UserInfo { get; set; }
    public int RemoteConfigId { get; set; }
}
