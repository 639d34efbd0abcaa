namespace Brimblewood.Engine.Animation;

/// <summary>
/// One animated value's keys, kept in time order. Between two keys the value
/// is mixed linearly; before the first key it is the first value and after the
/// last key the last value.
/// </summary>
internal sealed class Keyframes<T>(Func<T, T, float, T> mix)
    where T : struct
{
    private readonly List<(float Time, T Value)> _keys = [];

    public int Count => _keys.Count;

    public void Add(float time, T value)
    {
        // A key at a time already used replaces it; otherwise it goes in its place in time.
        var index = _keys.FindIndex(k => k.Time >= time);
        if (index < 0)
        {
            _keys.Add((time, value));
        }
        else if (_keys[index].Time == time)
        {
            _keys[index] = (time, value);
        }
        else
        {
            _keys.Insert(index, (time, value));
        }
    }

    public T Evaluate(float time)
    {
        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (var i = 1; i < _keys.Count; i++)
        {
            var (t1, v1) = _keys[i];
            if (time < t1)
            {
                var (t0, v0) = _keys[i - 1];
                return mix(v0, v1, (time - t0) / (t1 - t0));
            }
        }

        return _keys[^1].Value;
    }
}
