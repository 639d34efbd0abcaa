using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;

namespace Brimblewood.Settings;

/// <summary>
/// Puts the player's sound and comfort settings into effect at the start of
/// every frame, so a change made in the settings panel is heard and seen in the
/// same or the next frame: the volume of each kind of sound, calmer screens,
/// and what the game does while its window is minimised or out of focus. The
/// sound switch is left alone: it silences everything over these volumes.
/// </summary>
public sealed class ComfortSettings : FrameSystem
{
    /// <summary>How full a burst is on a calmer screen: fewer particles, shorter lives.</summary>
    public const float CalmBurstIntensity = 0.35f;

    private readonly StoredRange _music = new(SettingsKeys.MusicVolume, 0, 100, 100);
    private readonly StoredRange _effects = new(SettingsKeys.EffectsVolume, 0, 100, 100);
    private readonly StoredRange _voice = new(SettingsKeys.VoiceVolume, 0, 100, 100);
    private readonly StoredRange _reducedMotion = new(SettingsKeys.ReducedMotion, 0, 1, 0);
    private readonly StoredRange _muteUnfocused = new(SettingsKeys.MuteUnfocused, 0, 1, 0);

    public ComfortSettings(World world)
        : base(world) => Apply();

    /// <summary>Before everything else of the frame, so the frame's own ticks see the settings as they now are.</summary>
    public override int Order => -100;

    /// <summary>Looping decorations rest, the card row does not slide and bursts are smaller and shorter.</summary>
    public bool ReducedMotion { get; private set; }

    /// <summary>The world's comfort settings, put into effect from the moment they are first asked for.</summary>
    public static ComfortSettings Of(World world) => world.GetSystem<ComfortSettings>();

    protected override void BeginFrame() => Apply();

    private void Apply()
    {
        var world = World;
        var screen = world.Screen;
        var quiet = !screen.HasFocus && _muteUnfocused.Read(world) == 1;
        var audio = world.Audio;
        audio.SetVolume(AudioKind.Music, quiet ? 0 : _music.Read(world) / 100f);
        audio.SetVolume(AudioKind.Effects, quiet ? 0 : _effects.Read(world) / 100f);
        audio.SetVolume(AudioKind.Voice, quiet ? 0 : _voice.Read(world) / 100f);

        // Nothing is on show in a minimised window: the sound holds its place until the window comes back.
        audio.Paused = screen.IsMinimised;

        ReducedMotion = _reducedMotion.Read(world) == 1;
        world.Particles.Intensity = ReducedMotion ? CalmBurstIntensity : 1f;
    }
}
