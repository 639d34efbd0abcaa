/*
 * Checks the volume and position of playing voices through a headless host. Each test begins with
 * PlayOneOfEach, which starts one voice per audio kind from the same clip, then changes the
 * world's audio settings and reads the result back. The voices are already playing when a setting
 * changes, so the change has to reach running voices too.
 */
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;

namespace Brimblewood.Engine.Tests.Audio;

/// <summary>How loud each voice is mixed, by the kind of its source, and the model held still while paused.</summary>
public class MixTests
{
    private static (HeadlessHost Host, Dictionary<AudioKind, AudioVoice> Voices) PlayOneOfEach()
    {
        // 44100 frames at 44100 Hz last one second, longer than the 16 unpaused steps of the pause
        // test, so no voice ends in the middle of it.
        var host = AudioTestHost.Start(new MemoryAssetSource().Add("one.wav", WavBytes.Pcm16(1, 44100, 44100)));
        var clip = host.World.Audio.LoadClip("one.wav")!;
        var voices = new Dictionary<AudioKind, AudioVoice>();
        foreach (var kind in Enum.GetValues<AudioKind>())
        {
            var source = host.World.CreateObject(kind.ToString()).AddComponent<AudioSource>();
            source.Kind = kind;
            source.Volume = 0.5f;
            source.PlayOneShot(clip, 0.8f);
            voices[kind] = source.Voices[0];
        }

        return (host, voices);
    }

    [Theory]
    [InlineData(AudioKind.Effects)]
    [InlineData(AudioKind.Music)]
    [InlineData(AudioKind.Voice)]
    public void A_kind_volume_scales_the_voices_of_that_kind_alone_under_the_listener_volume(AudioKind kind)
    {
        var (host, voices) = PlayOneOfEach();
        var audio = host.World.Audio;

        audio.SetVolume(kind, 0.25f);
        // Each voice starts at 0.5 × 0.8 = 0.4; the kind under test is scaled again by 0.25 to
        // 0.1.
        Assert.All(voices, v => Assert.Equal(v.Key == kind ? 0.1f : 0.4f, v.Value.Volume, 5));

        audio.ListenerVolume = 0;
        Assert.All(voices.Values, v => Assert.Equal(0, v.Volume));
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void A_kind_volume_stays_within_silence_and_full(float asked, float kept)
    {
        var (host, _) = PlayOneOfEach();
        host.World.Audio.SetVolume(AudioKind.Music, asked);
        Assert.Equal(kept, host.World.Audio.VolumeOf(AudioKind.Music));
    }

    [Fact]
    public void Paused_voices_hold_their_place_and_go_on_from_it()
    {
        var (host, voices) = PlayOneOfEach();
        host.Step(10);
        var at = voices[AudioKind.Music].Position;

        host.World.Audio.Paused = true;
        host.Step(120);
        Assert.Equal(at, voices[AudioKind.Music].Position);
        Assert.All(voices.Values, v => Assert.True(v.IsPlaying));

        host.World.Audio.Paused = false;
        host.Step(6);
        // Six steps add 0.1 seconds, so a step is 1/60 second, and the 120 paused steps add
        // nothing.
        Assert.Equal(at + 0.1, voices[AudioKind.Music].Position, 4);
    }
}
