namespace Gearfall.Platform;

/// <summary>What plays sounds: the window's audio device, or a recorder where there is none.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a sound effect by name (a file of content/Sounds); volume 0 to 1, pitch 1 is as recorded.</summary>
    void Play(string sound, float volume, float pitch);

    /// <summary>Starts looping a music track by name, replacing any other.</summary>
    void PlayMusic(string track, float volume);

    void StopMusic();

    /// <summary>Called once a frame: streams the music on.</summary>
    void Update();
}
