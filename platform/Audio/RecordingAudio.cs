namespace Gearfall.Platform;

/// <summary>The headless back end: plays nothing and remembers what it was asked to play, and when (game time).</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public readonly record struct Played(string Sound, float Volume, float Pitch, float At, int Frame);

    /// <summary>The newest plays; older ones are dropped past this many so a long run stays small.</summary>
    public const int Keep = 4096;

    readonly List<Played> _played = new();

    public IReadOnlyList<Played> Sounds => _played;
    public string? Music { get; private set; }

    public void Play(string sound, float volume, float pitch)
    {
        if (_played.Count >= Keep) _played.RemoveRange(0, Keep / 2);
        var time = Runtime.HasCurrent ? Runtime.Current.Time : null;
        _played.Add(new Played(sound, volume, pitch, time?.Time ?? 0f, time?.FrameCount ?? 0));
    }

    public void PlayMusic(string track, float volume) => Music = track;

    public void StopMusic() => Music = null;

    public void Update() { }

    public void Clear() => _played.Clear();
}
