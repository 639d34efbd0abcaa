using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Animation;

/// <summary>
/// Plays named states on its object: each state is an <see cref="AnimationClip"/>,
/// found by the clip's name. The current state is evaluated once a frame in the
/// animation phase with game time. A state started in a frame shows its first
/// pose at the end of that frame and then moves on by each later frame's game
/// time. A clip played once holds its last frame: it writes its end pose and then
/// leaves the object alone, so code may change the scale or position afterwards
/// without the animator pulling it back.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>The states, by their clips' names. Copies of a template get their own array of the same shared clips.</summary>
    public AnimationClip[] States = [];

    /// <summary>Played from its start whenever the animator becomes active; empty for none.</summary>
    public string DefaultState = string.Empty;

    [NotCopied]
    internal int SystemIndex = -1;

    [NotCopied]
    private AnimationClip? _current;

    [NotCopied]
    private float _time;

    [NotCopied]
    private int _cycles;

    [NotCopied]
    private bool _fresh;

    [NotCopied]
    private bool _done;

    [NotCopied]
    private int _spriteKey = -1;

    [NotCopied]
    private Vector3 _origin;

    [NotCopied]
    private Vector3 _lastOffset;

    [NotCopied]
    private Vector3? _wrotePosition;

    /// <summary>The name of the state playing or holding now; nothing before the first play.</summary>
    public string? CurrentState => _current?.Name;

    /// <summary>
    /// How far the current state has come: 0 at its start, 1 at its end. A looping
    /// state counts on past 1 with each round (2.5 is half way through the third);
    /// a state played once stays at 1.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            if (_current is null)
            {
                return 0;
            }

            if (_current.Length <= 0)
            {
                return _done || _current.Loop ? 1 : 0;
            }

            return _cycles + (_time / _current.Length);
        }
    }

    /// <summary>True once a state played once has reached its end; never for a looping state.</summary>
    public bool IsFinished => _done;

    /// <summary>Adds a state to <see cref="States"/>, for the scene setup; a state of the same name is replaced.</summary>
    public Animator AddState(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var index = Array.FindIndex(States, s => s?.Name == clip.Name);
        if (index >= 0)
        {
            States[index] = clip;
        }
        else
        {
            States = [.. States, clip];
        }

        return this;
    }

    /// <summary>
    /// Starts the named state from its beginning, also when it is already playing.
    /// With <paramref name="restart"/> false, a state that is already the current one
    /// goes on as it is. An unknown name logs a warning and changes nothing.
    /// </summary>
    public bool Play(string state, bool restart = true)
    {
        var clip = Find(state);
        if (clip is null)
        {
            World.Log.Warning($"The animator on \"{Object.Name}\" has no state \"{state}\".");
            return false;
        }

        if (!restart && clip == _current)
        {
            return true;
        }

        _current = clip;
        _time = 0;
        _cycles = 0;
        _fresh = true;
        _done = false;
        _spriteKey = -1;
        return true;
    }

    /// <summary>One frame of the current state: called by the animation system in the animation phase.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (_current is not { } clip || _done)
        {
            return;
        }

        if (_fresh)
        {
            _fresh = false;
            BeginOffsets();
        }
        else
        {
            _time += deltaSeconds;
        }

        float at;
        if (clip.Length <= 0)
        {
            at = 0;
            _done = !clip.Loop;
        }
        else if (clip.Loop)
        {
            while (_time >= clip.Length)
            {
                _time -= clip.Length;
                _cycles++;
            }

            at = _time;
        }
        else if (_time >= clip.Length)
        {
            at = _time = clip.Length;
            _done = true;
        }
        else
        {
            at = _time;
        }

        Apply(clip, at);
    }

    protected internal override void OnActivate()
    {
        World.GetSystem<AnimationSystem>().Add(this);
        if (!string.IsNullOrEmpty(DefaultState))
        {
            Play(DefaultState);
        }
    }

    protected internal override void OnDeactivate() => World.GetSystem<AnimationSystem>().Remove(this);

    private AnimationClip? Find(string? state)
    {
        foreach (var clip in States)
        {
            if (clip is not null && clip.Name == state)
            {
                return clip;
            }
        }

        return null;
    }

    /// <summary>
    /// Offsets are measured from where the object stands as the state begins. When
    /// a state follows one that moved the object and nothing else has moved it
    /// since, the offset it left is taken off again, so replaying a motion never drifts.
    /// </summary>
    private void BeginOffsets()
    {
        var here = Transform.LocalPosition;
        _origin = _wrotePosition == here ? here - _lastOffset : here;
        _lastOffset = Vector3.Zero;
        _wrotePosition = null;
    }

    private void Apply(AnimationClip clip, float at)
    {
        var transform = Transform;
        if (clip.HasScale)
        {
            var scale = clip.ScaleAt(at);
            if (transform.LocalScale != scale)
            {
                transform.LocalScale = scale;
            }
        }

        if (clip.HasOffset)
        {
            _lastOffset = clip.OffsetAt(at);
            var position = _origin + _lastOffset;
            if (transform.LocalPosition != position)
            {
                transform.LocalPosition = position;
            }

            _wrotePosition = position;
        }

        if (clip.HasAngle)
        {
            var rotation = Transform.RotationZ(clip.AngleAt(at));
            if (transform.LocalRotation != rotation)
            {
                transform.LocalRotation = rotation;
            }
        }

        if (clip.HasAlpha && GetComponent<ITintable>() is { } tintable)
        {
            var alpha = clip.AlphaAt(at);
            var color = tintable.Color;
            if (color.A != alpha)
            {
                tintable.Color = color.WithAlpha(alpha);
            }
        }

        if (clip.HasSpriteSwaps)
        {
            var key = clip.SpriteKeyAt(at);
            if (key != _spriteKey)
            {
                _spriteKey = key;
                if (key >= 0 && GetComponent<SpriteRenderer>() is { } renderer)
                {
                    renderer.Sprite = clip.SpriteOfKey(key);
                }
            }
        }
    }
}
