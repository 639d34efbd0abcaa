using System.Collections;
using System.Globalization;

namespace Brimblewood.Engine.Tweening;

/// <summary>
/// The argument table of a tween request: string keys ("x", "y", "z",
/// "easeType", "loopType", "delay", "oncomplete") with their values, written
/// as a collection initialiser. Keys are matched ignoring case; their order
/// carries no meaning. Adding a key again replaces its value.
/// </summary>
public sealed class TweenArgs : IEnumerable<KeyValuePair<string, object?>>
{
    private readonly List<KeyValuePair<string, object?>> _entries = [];

    public int Count => _entries.Count;

    public void Add(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var index = IndexOf(key);
        if (index >= 0)
        {
            _entries[index] = new(key, value);
        }
        else
        {
            _entries.Add(new(key, value));
        }
    }

    public bool Contains(string key) => IndexOf(key) >= 0;

    public bool TryGet(string key, out object? value)
    {
        var index = IndexOf(key);
        value = index >= 0 ? _entries[index].Value : null;
        return index >= 0;
    }

    /// <summary>
    /// The same keys with equal values, in any order. Numbers compare by value
    /// whatever their type, so 1 and 1f are the same argument.
    /// </summary>
    public bool SameAs(TweenArgs other)
    {
        if (other.Count != Count)
        {
            return false;
        }

        foreach (var (key, value) in _entries)
        {
            if (!other.TryGet(key, out var otherValue) || !SameValue(value, otherValue))
            {
                return false;
            }
        }

        return true;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() =>
        "{" + string.Join(", ", _entries.Select(e => $"{e.Key}: {Convert.ToString(e.Value, CultureInfo.InvariantCulture)}")) + "}";

    /// <summary>A number argument as a float; false when the value is not a finite number.</summary>
    internal static bool TryNumber(object? value, out float number)
    {
        switch (value)
        {
            case float f:
                number = f;
                break;
            case double d:
                number = (float)d;
                break;
            case int or long or short or byte or sbyte or uint or ulong or ushort or decimal:
                number = Convert.ToSingle(value, CultureInfo.InvariantCulture);
                break;
            case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed):
                number = parsed;
                break;
            default:
                number = 0;
                return false;
        }

        return float.IsFinite(number);
    }

    private static bool SameValue(object? a, object? b)
    {
        if (a is not string && b is not string && TryNumber(a, out var x) && TryNumber(b, out var y))
        {
            return x == y;
        }

        return a is string sa && b is string sb ? string.Equals(sa, sb, StringComparison.Ordinal) : Equals(a, b);
    }

    private int IndexOf(string key)
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            if (string.Equals(_entries[i].Key, key, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }

        return -1;
    }
}
