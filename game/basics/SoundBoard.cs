using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The game's sounds: what plays on a tap, loose tiles, a split, the gear's grinding, coins, buttons, dialogs and the
/// win, and the music loop; the sound and music switches are kept in the preference store. Sounds that can come in
/// bursts (loose tiles, grinding, coins) are rate-limited so a heap of them reads as one lively clatter.</summary>
public sealed class SoundBoard : Component
{
    public const string SOUND_ON_KEY = "Sound On";
    public const string MUSIC_ON_KEY = "Music On";

    public const string TAP = "tap";
    public const string LOOSE = "loose";
    public const string SPLIT = "split";
    public const string GRIND = "grind";
    public const string COIN = "coin";
    public const string BUTTON = "button";
    public const string DIALOG = "dialog";
    public const string WIN = "win";
    public const string MUSIC = "music";

    const float MUSIC_VOLUME = 0.3f;
    const float LOOSE_GAP = 0.06f;
    const float GRIND_GAP = 0.07f;
    const float GRIND_VOLUME = 0.3f;
    const float COIN_GAP = 0.05f;
    /// <summary>A full coin streak raises a coin's chime by this much (0.6 is a little over an octave's half).</summary>
    const float COIN_PITCH_RISE = 0.6f;

    static readonly PerRuntime<SoundBoard> Instances = new();
    public static SoundBoard? Instance { get => Instances.Value; private set => Instances.Value = value; }

    float _looseAt = float.NegativeInfinity, _grindAt = float.NegativeInfinity, _coinAt = float.NegativeInfinity;
    /// <summary>Its own source for pitch variation: sounds must not shift the game's shared random sequence.</summary>
    readonly Random _variation = new(1);

    static AudioOut Out => Runtime.Current.Audio;

    protected override void OnCreate()
    {
        Instance = this;
        Out.SoundOn = Preferences.GetInt(SOUND_ON_KEY, 1) != 0;
        Out.MusicOn = Preferences.GetInt(MUSIC_ON_KEY, 1) != 0;
        Out.PlayMusic(MUSIC, MUSIC_VOLUME);
    }

    protected override void OnFrame() => Out.Update();

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        Out.StopMusic();
    }

    public static bool SoundOn => Out.SoundOn;
    public static bool MusicOn => Out.MusicOn;

    public static void SetSoundOn(bool on) => Keep(SOUND_ON_KEY, on, () => Out.SoundOn = on);

    public static void SetMusicOn(bool on) => Keep(MUSIC_ON_KEY, on, () => Out.MusicOn = on);

    static void Keep(string key, bool on, Action apply)
    {
        apply();
        Preferences.SetInt(key, on ? 1 : 0);
        Preferences.Save();
    }

    public static void Tap() => Instance?.PlayVaried(TAP, 0.7f, 0.95f, 1.08f);
    public static void Split() => Instance?.PlayVaried(SPLIT, 0.8f, 0.9f, 1.1f);
    public static void Button() => Instance?.PlayVaried(BUTTON, 0.7f, 1f, 1f);
    public static void Dialog() => Instance?.PlayVaried(DIALOG, 0.6f, 1f, 1f);
    public static void Win() => Instance?.PlayVaried(WIN, 0.9f, 1f, 1f);

    public static void Loose()
    {
        if (Instance is { } board && board.Due(ref board._looseAt, LOOSE_GAP)) board.PlayVaried(LOOSE, 0.5f, 0.9f, 1.15f);
    }

    public static void Grind()
    {
        if (Instance is { } board && board.Due(ref board._grindAt, GRIND_GAP)) board.PlayVaried(GRIND, GRIND_VOLUME, 0.8f, 1.25f);
    }

    /// <summary>A coin's chime, higher the fuller the coin streak (0 to 1).</summary>
    public static void Coin(float streak)
    {
        if (Instance is { } board && board.Due(ref board._coinAt, COIN_GAP))
            Out.Play(COIN, 0.55f, 1f + COIN_PITCH_RISE * Math.Clamp(streak, 0f, 1f));
    }

    void PlayVaried(string sound, float volume, float lowPitch, float highPitch) =>
        Out.Play(sound, volume, lowPitch + (float)_variation.NextDouble() * (highPitch - lowPitch));

    bool Due(ref float lastAt, float gap)
    {
        float now = Time.Now;
        if (now - lastAt < gap) return false;
        lastAt = now;
        return true;
    }
}
