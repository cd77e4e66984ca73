using System.Globalization;
using Tarot.Engine.Core;
using Tarot.Engine.Input;
using Tarot.Engine.Platform;
using Tarot.Engine.UI;
using Tarot.Game.App;

namespace Tarot.Game.Sound;

/// <summary>
/// The sound of the application as a whole: the music that goes with each screen, the levels kept in the settings,
/// the M key that mutes and unmutes. Installed once per host; the effects themselves are asked for by the
/// components that start the matching motion.
/// </summary>
public static class GameSound
{
    public const string MusicKey = "MUSICVOLUME";
    public const string EffectsKey = "SFXVOLUME";
    /// <summary>"1" with sound, "0" muted (a setting every installation already has).</summary>
    public const string SoundKey = "SOUND";

    /// <summary>The music of a screen; null for a screen that keeps what plays (the loading screen).</summary>
    public static string? MusicOf(string screen) => screen switch
    {
        Screens.Loading => null,
        Screens.Reading3D or Screens.Reading2D or Screens.Daycard => SoundNames.MusicReading,
        Screens.Wish => SoundNames.MusicWish,
        _ => SoundNames.MusicMenu,
    };

    /// <summary>Puts the sound into a world: the clips, the music per screen, the levels and the mute key.</summary>
    public static void Install(World world)
    {
        var audio = world.Services.Audio;
        audio.Clips ??= SoundBank.Shared;
        world.AddSystem(new SoundSystem(world));
        world.ScreenOpened += screen =>
        {
            if (MusicOf(screen) is { } music) audio.PlayMusic(music);
        };
    }

    // ---- levels ----

    /// <summary>The levels stored in the settings (defaults for what is not stored or not readable).</summary>
    public static AudioLevels LoadLevels()
    {
        var d = AudioLevels.Default;
        return new AudioLevels(Percent(MusicKey, d.Music), Percent(EffectsKey, d.Effects), Read(SoundKey) == "0");
    }

    private static string Read(string key) => SettingsStore.Get(key, SettingsStore.SettingsFile);

    private static float Percent(string key, float fallback)
    {
        var v = Read(key);
        return int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? Math.Clamp(p, 0, 100) / 100f : fallback;
    }

    /// <summary>A volume as the whole percent it is stored as.</summary>
    public static int ToPercent(float volume) => (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f);

    /// <summary>Applies new levels at once and stores what changed.</summary>
    public static void SetLevels(World world, AudioLevels levels)
    {
        var audio = world.Services.Audio;
        var old = audio.Levels;
        levels = levels with { Music = ToPercent(levels.Music) / 100f, Effects = ToPercent(levels.Effects) / 100f };
        audio.Levels = levels;
        const string file = SettingsStore.SettingsFile;
        if (ToPercent(old.Music) != ToPercent(levels.Music))
            SettingsStore.Set(MusicKey, ToPercent(levels.Music).ToString(CultureInfo.InvariantCulture), file);
        if (ToPercent(old.Effects) != ToPercent(levels.Effects))
            SettingsStore.Set(EffectsKey, ToPercent(levels.Effects).ToString(CultureInfo.InvariantCulture), file);
        if (old.Muted != levels.Muted) SettingsStore.Set(SoundKey, levels.Muted ? "0" : "1", file);
        LevelsChanged?.Invoke(levels);
    }

    public static void ToggleMute(World world) => SetLevels(world, world.Services.Audio.Levels with { Muted = !world.Services.Audio.Levels.Muted });

    /// <summary>Raised after the levels were changed (the settings panel follows the M key with it).</summary>
    public static event Action<AudioLevels>? LevelsChanged;
}

/// <summary>
/// Runs the sound in the frame: reads the stored levels once the settings exist, starts making the sounds after
/// the first frame has been drawn (and only when there is a device to hear them), mutes on M, and stops the loops
/// of a screen that closes.
/// </summary>
public sealed class SoundSystem(World world) : IFrameSystem
{
    private bool _levelsRead, _making;
    private long _frames;

    public int Order => 500;

    public void Step(float dt)
    {
        var services = world.Services;
        var audio = services.Audio;
        if (!_levelsRead && services.Data.Exists(SettingsStore.SettingsFile))
        {
            audio.Levels = GameSound.LoadLevels();
            _levelsRead = true;
        }
        // frame 1 is the first one drawn: the sounds are made after it, on worker threads
        if (!_making && ++_frames >= 2 && audio.HasDevice)
        {
            _making = true;
            (audio.Clips as SoundBank)?.MakeInBackground(services.Log, world.CurrentScreen is { } s ? GameSound.MusicOf(s) : null);
        }
        var input = services.Input;
        if (input.WasKeyPressed(Key.M) && !Typing())
        {
            input.ConsumeKey(Key.M);
            GameSound.ToggleMute(world);
        }
    }

    private bool Typing() => world.FindFirst<UIEventSystem>()?.Focused != null;

    public void OnScreenChange() => world.Services.Audio.StopAllLoops(SoundCatalogue.LoopFade);
}
