using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Particles;

namespace Brimblewood.Feedback;

/// <summary>
/// The one feedback player of the run: a particle burst with an effect sound or
/// a cheer when the player places an item, changes a surface or completes a
/// tutorial step. It survives scene loads; a copy in a later scene removes itself.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private static readonly WorldLocal<ParticleEmitter?> s_instance = new();

    public static ParticleEmitter? instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>Each direct child carries one effect; a single burst plays one of them at random.</summary>
    public SceneObject? SingleparticleParent;

    /// <summary>A multiple burst plays every direct child.</summary>
    public SceneObject? MultiParticleParent;

    public AudioClip[] SingleParticleClip = [];

    public AudioClip[] MutipleParticleClip = [];

    public AudioClip[] SingleParticleVoiceOver = [];

    public AudioClip[] MultipleParticleVoiceOver = [];

    /// <summary>Cheers are on for single bursts.</summary>
    public bool SingleParticleCheck;

    public bool MultiParticleCheck;

    /// <summary>Plays the effect sounds; the emitter's own audio source.</summary>
    [NotCopied]
    public AudioSource? ParticleFx;

    /// <summary>Plays the cheers.</summary>
    public AudioSource? VoiceOverSource;

    /// <summary>The live emitter, looked up among the loaded scenes when none is known yet.</summary>
    public static ParticleEmitter? Instance
    {
        get
        {
            if (instance is not { IsAlive: true } && GameRuntime.IsAttached)
            {
                instance = GameRuntime.World.FindComponent<ParticleEmitter>();
            }

            return instance is { IsAlive: true } ? instance : null;
        }
    }

    /// <summary>A burst of one random effect, with an effect sound or a cheer half the time each. Only id 0 plays.</summary>
    public void PlaySingleParticle(int id)
    {
        var random = World.Random;
        var children = SingleparticleParent?.Transform.ChildCount ?? 0;
        var index = random.Range(0, children);
        var n = random.Range(0, 10);
        if (id != 0)
        {
            return;
        }

        if (n >= 5)
        {
            PlayOneOf(ParticleFx, SingleParticleClip);
        }
        else if (SingleParticleCheck)
        {
            PlayOneOf(VoiceOverSource, SingleParticleVoiceOver);
        }

        if (children > 0)
        {
            SingleparticleParent!.Transform.GetChild(index).Object.GetComponent<ParticleEffect>()?.Play(withChildren: true);
        }
    }

    /// <summary>Every effect under the multiple-burst parent, each with its own effect sound.</summary>
    public void PlayMultipleParticle()
    {
        if (MultiParticleParent is null)
        {
            return;
        }

        foreach (var child in MultiParticleParent.Transform.Children.ToArray())
        {
            PlayOneOf(ParticleFx, MutipleParticleClip);
            child.Object.GetComponent<ParticleEffect>()?.Play(withChildren: true);
        }
    }

    /// <summary>One clip drawn uniformly, as a one-shot that overlaps whatever the source plays.</summary>
    public void PlayOneOf(AudioSource? source, AudioClip[] clips)
    {
        if (source is null || clips.Length == 0)
        {
            return;
        }

        source.PlayOneShot(clips[World.Random.Range(0, clips.Length)]);
    }

    protected override void OnCreate()
    {
        if (instance is not { IsAlive: true })
        {
            instance = this;
        }
        else if (instance != this)
        {
            World.Destroy(Object);
        }

        World.KeepAcrossLoads(Object);
        ParticleFx = GetComponent<AudioSource>();
    }
}
