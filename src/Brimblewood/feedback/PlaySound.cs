using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;

namespace Brimblewood.Feedback;

/// <summary>A one-clip sound player for scene controls: a new clip replaces the one playing.</summary>
public sealed class PlaySound : Component
{
    [NotCopied]
    public AudioSource? Sound;

    public void PlayAudio(AudioClip clip)
    {
        if (Sound is null)
        {
            return;
        }

        Sound.Clip = clip;
        Sound.Play();
    }

    protected override void OnCreate() => Sound = GetComponent<AudioSource>();
}
