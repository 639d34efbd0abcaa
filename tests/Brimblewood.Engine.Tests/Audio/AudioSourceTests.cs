/*
 * Plays two silent-length clips through audio sources in a headless world and checks the voices
 * that result. Start loads the clips from memory, and Source puts a source on an object named
 * "speaker". Each Play or PlayOneShot adds a voice, seen both in the source's own list and in the
 * world's. Voices move on with game time at 1/60 s a step, so the tests count steps instead of
 * waiting.
 */
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Services;

namespace Brimblewood.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// At 44100 samples a second, 22050 give 0.5 s, or 30 steps, and 11025 in each of two channels
    /// give 0.25 s, or 15 steps.
    /// </summary>
    private static (HeadlessHost Host, AudioClip Half, AudioClip Quarter) Start()
    {
        var host = AudioTestHost.Start(new MemoryAssetSource()
            .Add("half.wav", WavBytes.Pcm16(1, 44100, 22050))
            .Add("quarter.wav", WavBytes.Pcm16(2, 44100, 11025)));
        return (host, host.World.Audio.LoadClip("half.wav")!, host.World.Audio.LoadClip("quarter.wav")!);
    }

    private static AudioSource Source(World world, AudioClip? clip, bool playOnCreate = false)
    {
        var obj = world.CreateObject("speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnCreate = playOnCreate;
        return source;
    }

    /// <summary>
    /// The voice is still there after 29 steps and gone after the 30th. The reference kept from
    /// before shows that an ended voice also reports itself stopped.
    /// </summary>
    [Fact]
    public void A_clip_stops_playing_once_its_duration_of_game_time_has_passed()
    {
        var (host, half, _) = Start();
        var source = Source(host.World, half);

        source.Play();
        host.Step(29);
        Assert.True(source.IsPlaying);
        var voice = Assert.Single(host.World.Audio.Voices);
        Assert.Equal(29 / 60.0, voice.Position, 4);

        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Empty(host.World.Audio.Voices);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_round_and_plays_on()
    {
        var (host, half, _) = Start();
        var source = Source(host.World, half);
        source.Loop = true;

        source.Play();
        // 45 steps are 0.75 s; less one full round of 0.5 s, the position is 0.25.
        host.Step(45);

        var voice = Assert.Single(host.World.Audio.Voices);
        Assert.True(voice.Loop);
        Assert.Equal(0.25, voice.Position, 4);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_end_on_their_own()
    {
        var (host, half, quarter) = Start();
        var source = Source(host.World, half);
        source.Volume = 0.5f;
        host.World.Audio.ListenerVolume = 0.5f;

        source.Play();
        source.PlayOneShot(quarter, 0.5f);
        host.Step(6);
        source.PlayOneShot(quarter);

        Assert.Equal(3, source.Voices.Count);
        Assert.Equal(3, host.World.Audio.Voices.Select(v => v.Id).Distinct().Count());
        // Volume is the source's times the listener's times the one-shot's own scale: 0.5 x 0.5 =
        // 0.25 for the clip, half of that for the first one-shot, and 0.25 for the second, whose
        // scale is left out.
        Assert.Equal([0.25f, 0.125f, 0.25f], host.World.Audio.Voices.Select(v => v.Volume));

        // Playing the clip again restarts only the clip voice.
        var firstClipVoice = source.Voices[0];
        source.Play();
        Assert.False(firstClipVoice.IsPlaying);
        Assert.Equal(3, source.Voices.Count);

        host.Step(9); // the first one-shot has played its 0.25 s
        Assert.Equal(2, source.Voices.Count);
        host.Step(6); // the second too
        // The clip voice restarted after step 6 has played 15 of its 30 steps, so it alone
        // remains.
        Assert.Equal(half, Assert.Single(source.Voices).Clip);
        // The listener's volume reaches voices already playing, with no step in between.
        host.World.Audio.ListenerVolume = 0;
        Assert.Equal(0f, source.Voices[0].Volume);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("disable")]
    [InlineData("deactivate the object")]
    [InlineData("deactivate its parent")]
    [InlineData("destroy the object")]
    public void Ending_the_source_ends_all_its_voices(string how)
    {
        var (host, half, quarter) = Start();
        var parent = host.World.CreateObject("shelf");
        var source = Source(host.World, half);
        source.Object.Transform.SetParent(parent.Transform);
        // The loop keeps the clip from ending by itself, and the one-shot has played only 2 of its
        // 15 steps when checked, so an empty list can only come from the chosen ending.
        source.Loop = true;
        source.Play();
        source.PlayOneShot(quarter);
        host.Step();

        switch (how)
        {
            case "stop": source.Stop(); break;
            case "disable": source.Enabled = false; break;
            case "deactivate the object": source.Object.SetActive(false); break;
            case "deactivate its parent": parent.SetActive(false); break;
            default: source.Object.Destroy(); break;
        }

        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Empty(host.World.Audio.Voices);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_source_plays_by_itself_only_when_set_to(bool playOnCreate, int voices)
    {
        var (host, half, _) = Start();
        // Clip and flag are set on a template so that they are in place when the copy is created.
        // The template adds no voice itself: one copy gives a count of 0 or 1.
        var template = host.World.CreateTemplate("speaker");
        var setup = template.AddComponent<AudioSource>();
        setup.Clip = half;
        setup.PlayOnCreate = playOnCreate;

        var copy = host.World.CreateFrom(template);

        Assert.Equal(voices, host.World.Audio.Voices.Count);
        Assert.Equal(playOnCreate, copy.GetComponent<AudioSource>()!.IsPlaying);

        // A copy of a playing source starts with voices of its own, not the original's.
        var second = host.World.CreateFrom(copy).GetComponent<AudioSource>()!;
        Assert.Equal(voices, second.Voices.Count);
        Assert.All(second.Voices, v => Assert.Same(second, v.Source));
        Assert.Equal(2 * voices, host.World.Audio.Voices.Count);
    }

    [Fact]
    public void Playing_without_a_clip_is_logged_and_silent()
    {
        var (host, _, _) = Start();
        var source = Source(host.World, null);

        source.Play();
        source.PlayOneShot(null);

        Assert.False(source.IsPlaying);
        // Play and PlayOneShot each log one line naming the object, and neither throws.
        Assert.Equal(2, host.LogLines.Texts.Count(t => t.Contains("\"speaker\"", StringComparison.Ordinal)));
    }
}
