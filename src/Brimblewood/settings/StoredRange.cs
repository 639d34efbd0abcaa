using Brimblewood.Engine.Core;

namespace Brimblewood.Settings;

/// <summary>
/// One whole-number setting with its allowed range and its default. A value
/// outside the range reads as the default with a log line, said once for each
/// odd value rather than on every frame it is read.
/// </summary>
internal sealed class StoredRange(string key, int minimum, int maximum, int defaultValue)
{
    private int? _reported;

    public string Key => key;

    public int Read(World world)
    {
        var settings = world.Services.Settings;
        if (!settings.HasKey(key))
        {
            return defaultValue;
        }

        var value = settings.GetInt(key);
        if (value >= minimum && value <= maximum)
        {
            _reported = null;
            return value;
        }

        if (_reported != value)
        {
            _reported = value;
            world.Log.Warning($"The stored \"{key}\" is {value}, outside {minimum} to {maximum}; {defaultValue} is used.");
        }

        return defaultValue;
    }
}
