namespace Gearfall.Platform;

/// <summary>The runtime's sound output: sound effects and music, each with its own on/off switch, sent to a back end
/// (the window's audio device, or a recorder headless).</summary>
public sealed class AudioOut
{
    IAudioBackend _backend = new RecordingAudio();
    string? _music;
    float _musicVolume;
    bool _musicOn = true;

    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            _backend.StopMusic();
            _backend = value;
            if (_musicOn && _music != null) _backend.PlayMusic(_music, _musicVolume);
        }
    }

    public bool SoundOn { get; set; } = true;

    public bool MusicOn
    {
        get => _musicOn;
        set
        {
            if (_musicOn == value) return;
            _musicOn = value;
            if (!value) _backend.StopMusic();
            else if (_music != null) _backend.PlayMusic(_music, _musicVolume);
        }
    }

    /// <summary>The track asked for, whether or not music is on.</summary>
    public string? Music => _music;

    public void Play(string sound, float volume = 1f, float pitch = 1f)
    {
        if (SoundOn) _backend.Play(sound, Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.25f, 4f));
    }

    public void PlayMusic(string track, float volume)
    {
        if (_music == track) return;
        _music = track;
        _musicVolume = volume;
        if (_musicOn) _backend.PlayMusic(track, volume);
    }

    public void StopMusic()
    {
        _music = null;
        _backend.StopMusic();
    }

    public void Update() => _backend.Update();
}
