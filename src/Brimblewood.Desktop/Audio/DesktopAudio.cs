using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Diagnostics;
using Microsoft.Xna.Framework.Audio;

namespace Brimblewood.Desktop.Audio;

/// <summary>
/// Plays the engine's sound model on the sound device: every live voice gets a
/// sound instance of its own (so one-shots overlap), its loudness follows the
/// voice (source volume, one-shot scale and the global volume) every frame, and
/// an instance stops when its voice has ended. While the model is paused every
/// instance is held where it is, and it goes on from there when the model
/// resumes. Without a sound device, or when
/// the device fails, the game goes on silently after one log line.
/// </summary>
internal sealed class DesktopAudio(DebugLog log) : IDisposable
{
    private readonly Dictionary<AudioClip, SoundEffect> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, SoundEffectInstance> _playing = [];
    private readonly HashSet<long> _live = [];
    private readonly List<long> _ended = [];
    private bool _silent;
    private bool _paused;

    /// <summary>Brings the device in line with the voices; call once a frame after the world has stepped.</summary>
    public void Update(AudioSystem audio)
    {
        if (_silent)
        {
            return;
        }

        try
        {
            if (HoldWhilePaused(audio.Paused))
            {
                return;
            }

            Mirror(audio.Voices);
        }
        catch (Exception ex) when (ex is not (OutOfMemoryException or InstancePlayLimitException))
        {
            GoSilent(ex);
        }
    }

    public void Dispose()
    {
        foreach (var instance in _playing.Values)
        {
            instance.Dispose();
        }

        foreach (var effect in _effects.Values)
        {
            effect.Dispose();
        }

        _playing.Clear();
        _effects.Clear();
    }

    /// <summary>Pauses or resumes the device's sounds when the model does; true while it stays paused.</summary>
    private bool HoldWhilePaused(bool paused)
    {
        if (paused == _paused)
        {
            return paused;
        }

        _paused = paused;
        foreach (var instance in _playing.Values)
        {
            if (paused && instance.State == SoundState.Playing)
            {
                instance.Pause();
            }
            else if (!paused && instance.State == SoundState.Paused)
            {
                instance.Resume();
            }
        }

        return paused;
    }

    private void Mirror(IReadOnlyList<AudioVoice> voices)
    {
        _live.Clear();
        foreach (var voice in voices)
        {
            _live.Add(voice.Id);
            if (!_playing.TryGetValue(voice.Id, out var instance))
            {
                if (voice.Clip.FrameCount == 0)
                {
                    continue;
                }

                instance = EffectOf(voice.Clip).CreateInstance();
                instance.IsLooped = voice.Loop;
                instance.Volume = voice.Volume;
                _playing[voice.Id] = instance;
                try
                {
                    instance.Play();
                }
                catch (InstancePlayLimitException)
                {
                    // Too many sounds at once: this one stays quiet, the next ones play when others end.
                }

                continue;
            }

            instance.Volume = voice.Volume;
        }

        foreach (var (id, instance) in _playing)
        {
            if (!_live.Contains(id))
            {
                instance.Stop();
                instance.Dispose();
                _ended.Add(id);
            }
        }

        foreach (var id in _ended)
        {
            _playing.Remove(id);
        }

        _ended.Clear();
    }

    /// <summary>
    /// Decodes the clips one after another on a thread of their own, below the game's priority, so the
    /// first play of each (a room's ambience most of all) need not wait for it, while the workers that
    /// ready the starting scene's art are left free; a clip asked for before its turn decodes then.
    /// </summary>
    public static void DecodeAhead(IReadOnlyCollection<AudioClip> clips)
    {
        var pending = clips.Where(c => !c.IsDecoded).ToArray();
        var decoder = new Thread(() =>
        {
            foreach (var clip in pending)
            {
                _ = clip.PcmData;
            }
        })
        {
            IsBackground = true,
            Name = "sound decoding",
            Priority = ThreadPriority.BelowNormal,
        };
        decoder.Start();
    }

    private SoundEffect EffectOf(AudioClip clip)
    {
        if (!_effects.TryGetValue(clip, out var effect))
        {
            var pcm = clip.PcmData.ToArray();
            effect = new SoundEffect(pcm, 0, pcm.Length, clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo, 0, 0);
            _effects[clip] = effect;
        }

        return effect;
    }

    private void GoSilent(Exception ex)
    {
        _silent = true;
        log.Warning($"No sound device could be used ({ex.GetType().Name}: {ex.Message}); the game plays silently.");
        try
        {
            Dispose();
        }
        catch (Exception)
        {
            // The device is gone already; nothing left to release.
        }
    }
}
