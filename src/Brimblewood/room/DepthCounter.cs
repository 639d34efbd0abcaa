using System.Globalization;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Services;
using Brimblewood.Settings;
using Brimblewood.Setup;

namespace Brimblewood.Room;

/// <summary>
/// The depth counter kept under <see cref="SettingsKeys.SaveLayer"/>. It counts down from 0 and every
/// item made, touched or brought back takes its z from it, so the latest is in front. Items lie between
/// a held item, in front of everything, and the bin, in front of the room's surfaces; a stored counter
/// beyond those depths (a hand-edited settings file) would put items where they cannot be seen, and one
/// near the integer limits would wrap round to a depth behind the room, so it is read within them.
/// </summary>
public static class DepthCounter
{
    /// <summary>The nearest depth an item lies at: just behind a held item.</summary>
    public const int Nearest = (int)Drag.HeldDepth + 1;

    /// <summary>The farthest depth an item lies at: just in front of the bin.</summary>
    public const int Farthest = (int)RoomScene.BinDepth - 1;

    /// <summary>The stored counter (0 when there is none), brought within the depths an item can lie at with a log line.</summary>
    public static int Read(ISettingsStore settings, DebugLog log)
    {
        var stored = settings.GetInt(SettingsKeys.SaveLayer, 0);
        var kept = Math.Clamp(stored, Nearest, Farthest);
        if (kept != stored)
        {
            log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"The depth counter \"{SettingsKeys.SaveLayer}\" was {stored}, beyond the depths an item can lie at ({Nearest} to {Farthest}); it counts on from {kept}."));
        }

        return kept;
    }
}
