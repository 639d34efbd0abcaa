using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Audio;

/// <summary>
/// The world's sound model: the live voices of every audio source, the global
/// listener volume and the clips loaded from the assets folder. Voices advance
/// in the animation phase by the frame's game time, starting in the frame after
/// they began, and a voice that does not loop ends once it has played its clip's
/// duration. The host mirrors <see cref="Voices"/> on the sound device by id.
/// Each kind of sound has a volume of its own under the listener volume, and
/// the whole model can be paused: voices then hold their place until it resumes.
/// </summary>
public sealed class AudioSystem : FrameSystem
{
    private readonly List<AudioVoice> _voices = [];
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly float[] _kindVolumes = [1f, 1f, 1f];
    private float _listenerVolume = 1f;
    private long _nextId = 1;

    public AudioSystem(World world)
        : base(world)
    {
    }

    /// <summary>Sounds advance after tweens and particles, last of the animation phase.</summary>
    public override int Order => 30;

    /// <summary>The loudness of everything, 0 (muted) to 1; the game sets it from the sound switch.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set
        {
            if (float.IsNaN(value))
            {
                World.Log.Warning("The listener volume cannot be NaN; it stays at " + _listenerVolume + ".");
                return;
            }

            _listenerVolume = Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>While true no voice moves on and the host holds the device's sounds where they are.</summary>
    public bool Paused { get; set; }

    /// <summary>The volume of one kind of sound, 0 to 1 (1 unless the game says otherwise).</summary>
    public float VolumeOf(AudioKind kind) => (uint)kind < (uint)_kindVolumes.Length ? _kindVolumes[(int)kind] : 1f;

    /// <summary>Sets one kind's volume, kept within 0 to 1; NaN is refused with a log line.</summary>
    public void SetVolume(AudioKind kind, float volume)
    {
        if ((uint)kind >= (uint)_kindVolumes.Length)
        {
            World.Log.Warning($"There is no kind of sound {(int)kind}; no volume changes.");
            return;
        }

        if (float.IsNaN(volume))
        {
            World.Log.Warning($"The {kind} volume cannot be NaN; it stays at {_kindVolumes[(int)kind]}.");
            return;
        }

        _kindVolumes[(int)kind] = Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>Every clip loaded so far, in no particular order (a host decodes them ahead of their first play).</summary>
    public AudioClip[] LoadedClips() => _clips.Values.OfType<AudioClip>().ToArray();

    /// <summary>Every voice playing now, oldest first. A voice that is gone has ended.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>
    /// The clip at an assets path such as "sounds/pickup.ogg" (Ogg Vorbis, or WAV
    /// by its ".wav" name), loaded once and kept; an Ogg clip's samples decode
    /// when first asked for. A missing or damaged file is logged once and gives
    /// nothing; an Ogg stream found damaged only as it decodes is logged then and
    /// is silent from the damage on.
    /// </summary>
    public AudioClip? LoadClip(string assetPath)
    {
        if (_clips.TryGetValue(assetPath, out var known))
        {
            return known;
        }

        AudioClip? clip = null;
        var assets = World.Services.Assets;
        try
        {
            if (!assets.Exists(assetPath))
            {
                World.Log.Warning($"The sound \"{assetPath}\" is missing from the assets; it stays silent.");
            }
            else
            {
                var name = Path.GetFileNameWithoutExtension(assetPath);
                var bytes = assets.ReadAllBytes(assetPath);
                string? problem;
                clip = assetPath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
                    ? WavReader.Read(name, bytes, out problem)
                    : OggVorbisReader.Read(name, bytes, out problem, (later, partly) => World.Log.Warning(partly
                        ? $"The sound \"{assetPath}\" cannot be read to its end: {later}; the rest is silent."
                        : $"The sound \"{assetPath}\" cannot be read: {later}; it stays silent."));
                if (clip is null)
                {
                    World.Log.Warning($"The sound \"{assetPath}\" cannot be read: {problem}; it stays silent.");
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"The sound \"{assetPath}\" cannot be read: {ex.Message}; it stays silent.");
        }

        _clips[assetPath] = clip;
        return clip;
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool isOneShot)
    {
        var voice = new AudioVoice(this, _nextId++, source, clip, volumeScale, isOneShot, World.Time.FrameCount);
        _voices.Add(voice);
        return voice;
    }

    internal void End(AudioVoice voice)
    {
        if (!voice.IsPlaying)
        {
            return;
        }

        voice.IsPlaying = false;
        _voices.Remove(voice);
        voice.Source.OnVoiceEnded(voice);
    }

    protected internal override void Animate()
    {
        if (Paused)
        {
            return;
        }

        var delta = (double)World.Time.DeltaTime;
        var frame = World.Time.FrameCount;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            if (voice.StartFrame == frame)
            {
                continue;
            }

            var duration = voice.Clip.Duration;
            var position = voice.Position + delta;
            if (position < duration)
            {
                voice.Position = position;
            }
            else if (voice.Loop && duration > 0)
            {
                voice.Position = position % duration;
            }
            else
            {
                voice.Position = duration;
                End(voice);
            }
        }
    }
}
