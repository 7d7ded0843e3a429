using Gearfall.Platform;
using Raylib_cs;

namespace Gearfall.Desktop.Audio;

/// <summary>Plays the game's sounds through raylib's audio device: WAV files of content/Sounds, loaded on first use, a few
/// voices per sound so quick repeats overlap, and one streamed music track on loop.</summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    const int VoicesPerSound = 4;
    /// <summary>No sound of ours comes near this; a file past it is refused rather than read.</summary>
    const long MaxFileBytes = 16 * 1024 * 1024;

    readonly string _folder;
    readonly Dictionary<string, Voices?> _sounds = new();
    Music? _music;

    sealed class Voices(Sound source, Sound[] aliases)
    {
        public readonly Sound Source = source;
        public readonly Sound[] Aliases = aliases;
        public int Next;
    }

    RaylibAudio(string folder) => _folder = folder;

    /// <summary>The device's back end, or null (logged once) when the machine has no audio device: the game is then silent.</summary>
    public static RaylibAudio? Open(string contentRoot)
    {
        if (NoSoundSupport)
        {
            Log.Info("No audio device (the system has no sound cards): the game plays without sound");
            return null;
        }
        RaylibLog.Route();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device: the game plays without sound");
            return null;
        }
        return new RaylibAudio(Path.Combine(contentRoot, "Sounds"));
    }

    /// <summary>A Linux machine without sound support and no sound server to reach: asking the device would only fill the
    /// console with the sound library's complaints.</summary>
    static bool NoSoundSupport =>
        OperatingSystem.IsLinux() && !Directory.Exists("/proc/asound") && Environment.GetEnvironmentVariable("PULSE_SERVER") == null;

    public void Play(string sound, float volume, float pitch)
    {
        if (Load(sound) is not { } voices) return;
        var voice = voices.Aliases[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Aliases.Length;
        Raylib.SetSoundVolume(voice, volume);
        Raylib.SetSoundPitch(voice, pitch);
        Raylib.PlaySound(voice);
    }

    public void PlayMusic(string track, float volume)
    {
        StopMusic();
        if (FileFor(track) is not { } path) return;
        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Error($"Music {track} could not be read; no music plays");
            return;
        }
        music.Looping = true;
        Raylib.SetMusicVolume(music, volume);
        Raylib.PlayMusicStream(music);
        _music = music;
    }

    public void StopMusic()
    {
        if (_music is not { } music) return;
        Raylib.StopMusicStream(music);
        Raylib.UnloadMusicStream(music);
        _music = null;
    }

    public void Update()
    {
        if (_music is { } music) Raylib.UpdateMusicStream(music);
    }

    Voices? Load(string sound)
    {
        if (_sounds.TryGetValue(sound, out var known)) return known;
        Voices? voices = null;
        if (FileFor(sound) is { } path)
        {
            var source = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(source))
            {
                var aliases = new Sound[VoicesPerSound];
                aliases[0] = source;
                for (int i = 1; i < VoicesPerSound; i++) aliases[i] = Raylib.LoadSoundAlias(source);
                voices = new Voices(source, aliases);
            }
            else Log.Error($"Sound {sound} could not be read; it stays silent");
        }
        // A sound that cannot load is remembered as silent, so it is reported once.
        _sounds[sound] = voices;
        return voices;
    }

    string? FileFor(string name)
    {
        string path = Path.Combine(_folder, name + ".wav");
        var file = new FileInfo(path);
        if (!file.Exists)
        {
            Log.Error($"Sound file {path} is missing; it stays silent");
            return null;
        }
        if (file.Length > MaxFileBytes)
        {
            Log.Error($"Sound file {path} is larger than {MaxFileBytes} bytes; it stays silent");
            return null;
        }
        return path;
    }

    public void Dispose()
    {
        StopMusic();
        foreach (var voices in _sounds.Values)
        {
            if (voices == null) continue;
            for (int i = 1; i < voices.Aliases.Length; i++) Raylib.UnloadSoundAlias(voices.Aliases[i]);
            Raylib.UnloadSound(voices.Source);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
