/*
 * Exercises the feedback a player sees and hears: particle bursts with their sounds, the mute
 * setting, and targets that fade in under particle contacts. Each test starts a headless game with
 * a nearly empty scene and builds just the objects it needs, mostly through Emitter. Results are
 * read from the effects' IsPlaying, the audio sources' Voices, the sprite colours and the log.
 * Most tests run no further frames, so what they count is the immediate result of the calls.
 */
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Scenes;
using Brimblewood.Feedback;
using Quorvane_Developer;

namespace Brimblewood.Tests.Feedback;

public class FeedbackTests
{
    /// <summary>
    /// The buffer is 44100 * 2 / 10 = 8820 bytes, a tenth of a second of mono sound at two bytes a
    /// sample.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, 44100, 1, new byte[44100 * 2 / 10]);

    /// <summary>
    /// Builds an emitter with the given number of effects under both the single and the multiple
    /// parent. ParticleFx is not assigned here although the tests read it, so the emitter has to
    /// obtain it itself; the AudioSource is put on the same object first.
    /// </summary>
    private static ParticleEmitter Emitter(World world, int effects = 3, bool voiceOvers = true)
    {
        var obj = world.CreateObject("ParticleEmitter");
        obj.AddComponent<AudioSource>();
        var emitter = obj.AddComponent<ParticleEmitter>();
        emitter.SingleparticleParent = world.CreateObject("single", obj);
        emitter.MultiParticleParent = world.CreateObject("multi", obj);
        for (var i = 0; i < effects; i++)
        {
            world.CreateObject($"single {i}", emitter.SingleparticleParent).AddComponent<Engine.Particles.ParticleEffect>();
            world.CreateObject($"multi {i}", emitter.MultiParticleParent).AddComponent<Engine.Particles.ParticleEffect>();
        }

        emitter.SingleParticleClip = [Clip("sparkle_1"), Clip("sparkle_2")];
        emitter.MutipleParticleClip = [Clip("sparkle_3")];
        emitter.SingleParticleVoiceOver = [Clip("vo_wow")];
        emitter.SingleParticleCheck = voiceOvers;
        var voice = world.CreateObject("voice", obj).AddComponent<AudioSource>();
        emitter.VoiceOverSource = voice;
        return emitter;
    }

    /// <summary>
    /// Counts direct children only, and each of them must carry a ParticleEffect or the lookup
    /// fails.
    /// </summary>
    private static int Playing(SceneObject parent) =>
        parent.Transform.Children.Count(c => c.Object.GetComponent<Engine.Particles.ParticleEffect>()!.IsPlaying);

    [Fact]
    public void Single_bursts_play_one_effect_with_an_effect_sound_or_a_cheer()
    {
        var host = TestGame.Start(_ => { });
        var emitter = Emitter(host.World);
        int effects = 0, cheers = 0;
        for (var i = 0; i < 200; i++)
        {
            emitter.PlaySingleParticle(0);
            Assert.Equal(1, Playing(emitter.SingleparticleParent!));
            effects += emitter.ParticleFx!.Voices.Count;
            cheers += emitter.VoiceOverSource!.Voices.Count;
            // Both sources and all effects are stopped after each burst, so the next round counts
            // its own voices and its own single effect, not leftovers.
            emitter.ParticleFx.Stop();
            emitter.VoiceOverSource.Stop();
            foreach (var child in emitter.SingleparticleParent!.Transform.Children)
            {
                child.Object.GetComponent<Engine.Particles.ParticleEffect>()!.Stop();
            }
        }

        // The sum shows that each burst made one sound on average, from either source. An even
        // choice over 200 bursts gives about 100 effects with a standard deviation near 7, so 70
        // to 130 leaves room of some four deviations each way.
        Assert.Equal(200, effects + cheers);
        Assert.InRange(effects, 70, 130);
    }

    [Fact]
    public void Only_id_0_plays_and_without_cheers_half_the_bursts_are_silent()
    {
        var host = TestGame.Start(_ => { });
        var emitter = Emitter(host.World, voiceOvers: false);
        emitter.PlaySingleParticle(1);
        Assert.Equal(0, Playing(emitter.SingleparticleParent!));
        Assert.Empty(emitter.ParticleFx!.Voices);

        // Nothing is stopped and no frame runs in between, so the voices pile up and their final
        // count is the number of bursts that sounded: about 25 of 50 for an even chance.
        for (var i = 0; i < 50; i++)
        {
            emitter.PlaySingleParticle(0);
        }

        Assert.Empty(emitter.VoiceOverSource!.Voices);
        Assert.InRange(emitter.ParticleFx.Voices.Count, 10, 40);
    }

    [Fact]
    public void A_multiple_burst_plays_every_child_with_its_own_sound()
    {
        var host = TestGame.Start(_ => { });
        var emitter = Emitter(host.World, effects: 3);
        emitter.PlayMultipleParticle();

        Assert.Equal(3, Playing(emitter.MultiParticleParent!));
        Assert.Equal(3, emitter.ParticleFx!.Voices.Count);
    }

    [Fact]
    public void The_first_emitter_survives_loads_and_a_later_copy_removes_itself()
    {
        ParticleEmitter? first = null;
        // The Splash scene is built twice, once by Start and once by Load(0). Only the emitter of
        // the first build is remembered, so the second one is the copy that has to go.
        var builds = 0;
        var scenes = new SceneList().Add("Splash", w =>
        {
            var made = Emitter(w);
            if (builds++ == 0)
            {
                first = made;
            }
        }).Add("MainMenu", _ => { });
        var host = TestGame.Start(scenes);
        Assert.Same(first, ParticleEmitter.Instance);

        host.World.Scenes.Load(0);
        host.Step();
        // MainMenu creates no emitter, so the one found afterwards can only have been carried over
        // from Splash.
        host.World.Scenes.Load(1);
        host.Step();

        Assert.Same(first, ParticleEmitter.Instance);
        Assert.Single(host.World.FindComponents<ParticleEmitter>());
    }

    [Fact]
    public void Asking_before_any_emitter_was_made_finds_one_in_the_scene()
    {
        var host = TestGame.Start(_ => { });
        Assert.Null(ParticleEmitter.Instance);
        var emitter = Emitter(host.World);
        // Clears whatever creating the emitter left in the static field, so the property has to
        // search the scene.
        ParticleEmitter.instance = null;
        Assert.Same(emitter, ParticleEmitter.Instance);
    }

    /// <summary>
    /// Only a stored 1 mutes. A missing setting, 0 and an unexpected 2 all leave the volume at 1.
    /// </summary>
    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 1f)]
    [InlineData(2, 1f)]
    [InlineData(1, 0f)]
    public void Muting_the_game_only_ever_silences_it(int? stored, float volume)
    {
        var host = TestGame.Start(_ => { });
        if (stored is { } value)
        {
            host.World.Services.Settings.SetInt("_MuteGame", value);
        }

        SoundController.MuteGame();
        Assert.Equal(volume, host.World.GetSystem<AudioSystem>().ListenerVolume);
    }

    /// <summary>
    /// The sprite starts at alpha 0, so the counts pin the step for each tag: if every contact adds
    /// the same amount, 20 contacts mean about 0.05 each and 10 about 0.1. Changing a step in
    /// particleCollision changes these numbers.
    /// </summary>
    [Theory]
    [InlineData("Oil", 20)]
    [InlineData("PersonalOil", 10)]
    [InlineData("Ingredient", 110)]
    public void A_fading_target_completes_on_the_contact_that_first_passes_0_99(string tag, int contacts)
    {
        var host = TestGame.Start(_ => { });
        var holder = host.World.CreateObject("holder");
        var effectObject = host.World.CreateObject("effect", holder);
        effectObject.AddComponent<Engine.Particles.ParticleEffect>();
        var reactions = effectObject.AddComponent<particleCollision>();
        var target = host.World.CreateObject("floor stain");
        target.Tag = tag;
        var renderer = target.AddComponent<SpriteRenderer>();
        renderer.Color = new Color(0.3f, 0.2f, 0.1f, 0);
        var collider = target.AddComponent<BoxCollider2D>();

        var done = 0;
        // The collider switching off marks completion, so done ends as the number of the contact
        // that caused it. The limit of 200 lies above the largest expected count and ends the loop
        // if completion never comes.
        for (var i = 1; i <= 200 && collider.Enabled; i++)
        {
            SendContact(reactions, target);
            done = i;
        }

        Assert.Equal(contacts, done);
        // The tint that began at 0.3, 0.2, 0.1 must have become white, with only the alpha
        // carrying the fade.
        Assert.Equal(new Color(1, 1, 1, renderer.Color.A), renderer.Color);
        Assert.True(renderer.Color.A > 0.99f);
        Assert.Contains("DoingCollision", host.LogLines.Texts);
    }

    [Fact]
    public void An_untagged_target_only_writes_the_two_log_lines()
    {
        var host = TestGame.Start(_ => { });
        var effectObject = host.World.CreateObject("effect", host.World.CreateObject("holder"));
        var reactions = effectObject.AddComponent<particleCollision>();
        var target = host.World.CreateObject("lamp");
        target.AddComponent<SpriteRenderer>().Color = new Color(1, 0, 0, 0.5f);

        SendContact(reactions, target);

        // Only the last two lines are compared, since starting the game may have logged others
        // before them.
        Assert.Equal(["DoingCollision", "lamp"], host.LogLines.Texts.TakeLast(2));
        Assert.Equal(new Color(1, 0, 0, 0.5f), target.GetComponent<SpriteRenderer>()!.Color);
    }

    /// <summary>Delivers a particle contact as the particle system would.</summary>
    private static void SendContact(particleCollision reactions, SceneObject target) =>
        typeof(particleCollision).GetMethod("OnParticleContact", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .Invoke(reactions, [target]);
}
