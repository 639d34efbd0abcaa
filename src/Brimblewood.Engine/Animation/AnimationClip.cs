using System.Numerics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Engine.Animation;

/// <summary>
/// One animator state's motion: a length in seconds, whether it loops or plays
/// once, and keyed tracks mixed linearly between keys. Each track is optional;
/// only the tracks a clip has are written. The tracks are the object's local
/// scale, an offset of its local position from where it stood when the state
/// began, its local angle about z in degrees, the alpha of its tintable
/// (a sprite renderer or a widget image), and sprite swaps at given times.
/// <para>
/// Built in code by the scene setup with the chained key methods. A clip is a
/// shared asset like a sprite: template copies of an animator share the same
/// clip objects (the class is deliberately not <see cref="SerializableAttribute"/>),
/// so build a clip once and leave it unchanged while animators use it.
/// </para>
/// </summary>
public sealed class AnimationClip
{
    private readonly Keyframes<Vector3> _scale = new(Vector3.Lerp);
    private readonly Keyframes<Vector3> _offset = new(Vector3.Lerp);
    private readonly Keyframes<float> _angle = new(static (a, b, t) => a + ((b - a) * t));
    private readonly Keyframes<float> _alpha = new(static (a, b, t) => a + ((b - a) * t));
    private readonly List<(float Time, Sprite? Sprite)> _sprites = [];

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name ?? string.Empty;
        Length = float.IsFinite(length) && length > 0 ? length : 0;
        Loop = loop;
    }

    /// <summary>The state's name, which <see cref="Animator.Play"/> asks for.</summary>
    public string Name { get; }

    /// <summary>Seconds of game time from the start to the end; 0 makes a pose shown at once.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over at its end; a clip played once holds its last frame.</summary>
    public bool Loop { get; }

    public bool HasScale => _scale.Count > 0;

    public bool HasOffset => _offset.Count > 0;

    public bool HasAngle => _angle.Count > 0;

    public bool HasAlpha => _alpha.Count > 0;

    public bool HasSpriteSwaps => _sprites.Count > 0;

    public static AnimationClip Once(string name, float length) => new(name, length, loop: false);

    public static AnimationClip Looping(string name, float length) => new(name, length, loop: true);

    /// <summary>The object's local scale at <paramref name="time"/> seconds into the clip.</summary>
    public AnimationClip ScaleKey(float time, Vector3 scale)
    {
        _scale.Add(ClampTime(time), scale);
        return this;
    }

    /// <summary>How far the object stands, in its parent's units, from where it was when the state began.</summary>
    public AnimationClip OffsetKey(float time, Vector3 offset)
    {
        _offset.Add(ClampTime(time), offset);
        return this;
    }

    /// <summary>The object's local angle about z in degrees; keys are mixed as plain numbers, so 0 to 360 is a whole turn.</summary>
    public AnimationClip AngleKey(float time, float degrees)
    {
        _angle.Add(ClampTime(time), degrees);
        return this;
    }

    /// <summary>The alpha of the object's tintable colour; red, green and blue are left as they are.</summary>
    public AnimationClip AlphaKey(float time, float alpha)
    {
        _alpha.Add(ClampTime(time), alpha);
        return this;
    }

    /// <summary>From <paramref name="time"/> on, the object's sprite renderer shows <paramref name="sprite"/>.</summary>
    public AnimationClip SpriteKey(float time, Sprite? sprite)
    {
        var at = ClampTime(time);
        var index = _sprites.FindIndex(k => k.Time > at);
        _sprites.Insert(index < 0 ? _sprites.Count : index, (at, sprite));
        return this;
    }

    internal Vector3 ScaleAt(float time) => _scale.Evaluate(time);

    internal Vector3 OffsetAt(float time) => _offset.Evaluate(time);

    internal float AngleAt(float time) => _angle.Evaluate(time);

    internal float AlphaAt(float time) => _alpha.Evaluate(time);

    /// <summary>The index of the sprite swap in force at <paramref name="time"/>, or -1 before the first.</summary>
    internal int SpriteKeyAt(float time)
    {
        var found = -1;
        for (var i = 0; i < _sprites.Count && _sprites[i].Time <= time; i++)
        {
            found = i;
        }

        return found;
    }

    internal Sprite? SpriteOfKey(int index) => _sprites[index].Sprite;

    public override string ToString() => $"{Name} ({Length} s, {(Loop ? "loop" : "once")})";

    private static float ClampTime(float time) => float.IsFinite(time) && time > 0 ? time : 0;
}
