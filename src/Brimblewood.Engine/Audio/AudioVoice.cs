namespace Brimblewood.Engine.Audio;

/// <summary>
/// One sound playing on a source: its clip from the start, or a one-shot laid
/// over whatever else the source plays. The engine moves its position on with
/// game time and ends it after the clip's duration unless it loops; the host
/// reads the live voices to play the same sounds on the device.
/// </summary>
public sealed class AudioVoice
{
    private readonly AudioSystem _system;
    private readonly float _volumeScale;

    internal AudioVoice(AudioSystem system, long id, AudioSource source, AudioClip clip, float volumeScale, bool isOneShot, int startFrame)
    {
        _system = system;
        Id = id;
        Source = source;
        Clip = clip;
        _volumeScale = volumeScale;
        IsOneShot = isOneShot;
        StartFrame = startFrame;
    }

    /// <summary>Unique within the world and never reused: the host's key for its own sound instance.</summary>
    public long Id { get; }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    /// <summary>A one-shot plays once over the source's own clip; stopping the source ends it too.</summary>
    public bool IsOneShot { get; }

    /// <summary>The clip voice loops while its source says so; a one-shot never does.</summary>
    public bool Loop => !IsOneShot && Source.Loop;

    /// <summary>The loudness to play at, 0 to 1: the source's volume × the one-shot's scale × its kind's volume × the listener volume, read live.</summary>
    public float Volume => Clamp01(Clamp01(Source.Volume) * _volumeScale * _system.VolumeOf(Source.Kind) * _system.ListenerVolume);

    /// <summary>Seconds into the clip (within one pass for a looping voice).</summary>
    public double Position { get; internal set; }

    /// <summary>The frame the voice started in; it begins to advance in the next one.</summary>
    public int StartFrame { get; }

    /// <summary>False once it has ended or was stopped.</summary>
    public bool IsPlaying { get; internal set; } = true;

    public override string ToString() => $"voice {Id}: {Clip.Name} at {Position:0.###} s{(Loop ? ", looping" : "")}";

    private static float Clamp01(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
}
