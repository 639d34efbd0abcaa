using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Audio;

/// <summary>
/// Plays sounds from a scene object: its own clip (from the start, optionally
/// looping) and any number of one-shots over it. Playback is a model that
/// advances with game time, so whether it is playing is known without a sound
/// device. Stopping, deactivating or destroying the source ends all its voices.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>0 to 1.</summary>
    public float Volume = 1f;

    public bool Loop;

    /// <summary>Which of the game's volumes this source follows.</summary>
    public AudioKind Kind;

    /// <summary>Plays the clip by itself whenever the source comes alive: at creation and on each later activation.</summary>
    public bool PlayOnCreate;

    [NotCopied]
    private readonly List<AudioVoice> _voices = [];

    [NotCopied]
    private AudioVoice? _clipVoice;

    /// <summary>True while any of its voices plays: the clip or a one-shot.</summary>
    public bool IsPlaying => _voices.Count > 0;

    /// <summary>The voices of this source that are playing, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>
    /// Plays <see cref="Clip"/> from its start, replacing the clip voice if it
    /// was already playing; one-shots go on. An inactive source stays silent.
    /// </summary>
    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (Clip is null)
        {
            World.Log.Warning($"The audio source on \"{Name}\" has no clip to play.");
            return;
        }

        if (_clipVoice is { } old)
        {
            World.Audio.End(old);
        }

        _clipVoice = World.Audio.Start(this, Clip, 1f, isOneShot: false);
        _voices.Add(_clipVoice);
    }

    /// <summary>Plays a clip once over whatever the source already plays, at its volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        if (clip is null)
        {
            World.Log.Warning($"The audio source on \"{Name}\" was given no clip to play once.");
            return;
        }

        var scale = float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale);
        _voices.Add(World.Audio.Start(this, clip, scale, isOneShot: true));
    }

    /// <summary>Ends every voice of this source: its clip and its one-shots.</summary>
    public void Stop()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            World.Audio.End(_voices[i]);
        }
    }

    protected internal override void OnActivate()
    {
        if (PlayOnCreate)
        {
            Play();
        }
    }

    protected internal override void OnDeactivate() => Stop();

    protected internal override void OnDestroyed() => Stop();

    internal void OnVoiceEnded(AudioVoice voice)
    {
        _voices.Remove(voice);
        if (_clipVoice == voice)
        {
            _clipVoice = null;
        }
    }
}
