/*
 * Checks that stored volumes, switches and the window's state reach the sounds that are playing.
 * Each test starts with OpenWithEverySound, which returns the host and the loudness of each
 * AudioKind as a baseline. The test then changes a setting or the window, steps at least one frame
 * so the change takes effect, and compares Loudness with the baseline.
 */
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;
using Brimblewood.Feedback;
using Brimblewood.Settings;

namespace Brimblewood.Tests.Settings;

/// <summary>The volume of each kind of sound in a real room: its ambience, a cheer and a sparkle playing together.</summary>
public class SoundVolumeTests
{
    /// <summary>A room with its ambience on and a cheer and a sparkle started; their loudness with every volume at 100.</summary>
    private static (HeadlessHost Host, Dictionary<AudioKind, float> Full) OpenWithEverySound()
    {
        var host = TestGame.StartInRoom(new MemoryDataFolder(), "Bedroom");
        var emitter = ParticleEmitter.Instance!;
        emitter.PlayOneOf(emitter.VoiceOverSource, emitter.SingleParticleVoiceOver);
        emitter.PlayOneOf(emitter.ParticleFx, emitter.SingleParticleClip);
        host.Step();
        var full = Loudness(host);
        // All three kinds must be heard, each above zero, or later checks for silence and for a
        // share of the baseline would prove nothing. The keys are sorted, so the order in which
        // the voices started does not matter.
        Assert.Equal([AudioKind.Effects, AudioKind.Music, AudioKind.Voice], full.Keys.Order());
        Assert.All(full.Values, v => Assert.True(v > 0));
        return (host, full);
    }

    /// <summary>
    /// Takes the first voice of each kind as the measure for that kind. A kind with no voice
    /// playing has no entry, so looking it up by key throws.
    /// </summary>
    private static Dictionary<AudioKind, float> Loudness(HeadlessHost host) =>
        host.World.Audio.Voices.GroupBy(v => v.Source.Kind).ToDictionary(g => g.Key, g => g.First().Volume);

    private static ISettingsStore Settings(HeadlessHost host) => host.World.Services.Settings;

    /// <summary>
    /// The key is matched together with its quotation marks, so a warning about a longer key that
    /// merely contains this one is not counted.
    /// </summary>
    private static LogEntry[] WarningsAbout(MemoryLogSink lines, string key) =>
        [.. lines.Entries.Where(e => e.Level == LogLevel.Warning && e.Text.Contains($"\"{key}\"", StringComparison.Ordinal))];

    [Theory]
    [InlineData(SettingsKeys.MusicVolume, AudioKind.Music)]
    [InlineData(SettingsKeys.EffectsVolume, AudioKind.Effects)]
    [InlineData(SettingsKeys.VoiceVolume, AudioKind.Voice)]
    public void Each_volume_changes_its_own_kind_of_sound_in_the_next_frame_and_no_other(string key, AudioKind kind)
    {
        var (host, full) = OpenWithEverySound();

        Settings(host).SetInt(key, 40);
        host.Step();
        var now = Loudness(host);
        // A stored 40 makes the chosen kind 0.4 of its baseline and leaves the other two as they
        // were, compared to five decimals because the volumes are floats.
        foreach (var (k, volume) in full)
        {
            Assert.Equal(k == kind ? volume * 0.4f : volume, now[k], 5);
        }

        Settings(host).SetInt(key, 0);
        host.Step();
        Assert.Equal(0, Loudness(host)[kind]);
    }

    [Fact]
    public void The_sound_switch_silences_everything_whatever_the_volumes_and_gives_them_back()
    {
        var (host, full) = OpenWithEverySound();
        Settings(host).SetInt(SettingsKeys.MusicVolume, 70);

        SoundState.Switch(host.World, on: false);
        host.Step();
        Assert.All(Loudness(host).Values, v => Assert.Equal(0, v));

        SoundState.Switch(host.World, on: true);
        host.Step();
        // The 70 stored before the switch went off still counts as 0.7 of the baseline, so
        // switching must not overwrite the volumes.
        Assert.Equal(full[AudioKind.Music] * 0.7f, Loudness(host)[AudioKind.Music], 5);
        Assert.Equal(full[AudioKind.Voice], Loudness(host)[AudioKind.Voice]);
    }

    /// <summary>
    /// Each row needs two different odd values, since the second must earn a log line of its own.
    /// </summary>
    [Theory]
    [InlineData(SettingsKeys.MusicVolume, 101, 102)]
    [InlineData(SettingsKeys.EffectsVolume, -1, 1000)]
    [InlineData(SettingsKeys.VoiceVolume, int.MaxValue, int.MinValue)]
    [InlineData(SettingsKeys.ReducedMotion, 2, -1)]
    [InlineData(SettingsKeys.MuteUnfocused, -5, 7)]
    public void An_odd_stored_value_counts_as_the_default_with_one_log_line_however_many_frames_read_it(string key, int odd, int otherOdd)
    {
        var (host, full) = OpenWithEverySound();
        var lines = new MemoryLogSink();
        host.World.Log.AddSink(lines);

        Settings(host).SetInt(key, odd);
        // Losing focus brings MuteUnfocused into play: its odd value must count as the default,
        // which plays on, so the loudness still equals the baseline.
        host.World.Screen.HasFocus = false;
        host.Step(30);
        Assert.Equal(full, Loudness(host));
        Assert.False(ComfortSettings.Of(host.World).ReducedMotion);
        var warning = Assert.Single(WarningsAbout(lines, key));
        Assert.Contains($"is {odd}", warning.Text, StringComparison.Ordinal);

        // A second odd value is worth a line of its own; a good one is simply used.
        Settings(host).SetInt(key, otherOdd);
        host.Step(5);
        Assert.Equal(2, WarningsAbout(lines, key).Length);
        // 0 is a valid value for each of these keys, so the count of warnings stays at 2.
        Settings(host).SetInt(key, 0);
        host.Step(5);
        Assert.Equal(2, WarningsAbout(lines, key).Length);
    }

    [Fact]
    public void A_minimised_window_holds_every_sound_where_it_is_and_it_goes_on_from_there_when_restored()
    {
        var (host, _) = OpenWithEverySound();
        // Positions are kept by voice id, so each voice is later compared with itself.
        var positions = host.World.Audio.Voices.ToDictionary(v => v.Id, v => v.Position);

        host.World.Screen.IsMinimised = true;
        host.Step(20);
        Assert.True(host.World.Audio.Paused);
        Assert.Equal(positions, host.World.Audio.Voices.ToDictionary(v => v.Id, v => v.Position));

        host.World.Screen.IsMinimised = false;
        host.Step();
        Assert.False(host.World.Audio.Paused);
        // One frame adds 1/60 of a second, about 0.0167. Had the 20 minimised frames counted, the
        // positions would be a further 0.33 ahead.
        Assert.All(host.World.Audio.Voices, v => Assert.Equal(positions[v.Id] + (1 / 60.0), v.Position, 4));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_window_out_of_focus_plays_on_unless_the_player_asked_for_silence(int muteUnfocused, bool silent)
    {
        var (host, full) = OpenWithEverySound();
        Settings(host).SetInt(SettingsKeys.MuteUnfocused, muteUnfocused);

        host.World.Screen.HasFocus = false;
        var before = host.World.Audio.Voices.Single(v => v.Source.Kind == AudioKind.Music).Position;
        host.Step(10);
        var music = host.World.Audio.Voices.Single(v => v.Source.Kind == AudioKind.Music);
        // The music moves on even in the silent case: losing focus takes the volume to 0 but,
        // unlike minimising, does not pause.
        Assert.True(music.Position > before);
        Assert.False(host.World.Audio.Paused);
        Assert.All(Loudness(host), p => Assert.Equal(silent ? 0 : full[p.Key], p.Value));

        host.World.Screen.HasFocus = true;
        host.Step();
        Assert.Equal(full[AudioKind.Music], Loudness(host)[AudioKind.Music]);
    }
}
