/*
 * Turns the loosely typed argument table of a tween request into one immutable value. Read starts
 * from defaults, walks the table once and overwrites a setting for each key it knows, while two
 * local functions share the number conversion and the log wording. TweenSystem.Request calls it
 * before it builds the tween, so bad arguments produce warnings there and the tween is still
 * created.
 */
using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Engine.Tweening;

/// <summary>
/// A request's argument table read into typed settings. An unknown key or a
/// value of the wrong kind is logged and left at its default, so a slip in the
/// scene setup shows in the log and never stops the game.
/// </summary>
internal readonly record struct TweenOptions(
    float? X, float? Y, float? Z, EaseType Ease, bool PingPong, float Delay, string? OnComplete)
{
    /// <summary>
    /// The kind and object name only word the warnings: a "z" given to MoveBy is read without
    /// complaint.
    /// </summary>
    public static TweenOptions Read(TweenArgs args, TweenKind kind, string objectName, DebugLog log)
    {
        // Null marks an axis that was absent or unreadable, which keeps it distinct from an
        // explicit 0.
        float? x = null, y = null, z = null;
        var ease = EaseType.Linear;
        var pingPong = false;
        var delay = 0f;
        string? onComplete = null;

        void Complain(string what) => log.Warning($"Tween {kind} on \"{objectName}\": {what}");

        float? Number(string key, object? value)
        {
            // Numeric strings such as "1.5" pass; true, NaN or a double too large for a float do
            // not.
            if (TweenArgs.TryNumber(value, out var number))
            {
                return number;
            }

            Complain($"\"{key}\" wants a number, not \"{value}\"; it is ignored.");
            return null;
        }

        foreach (var (key, value) in args)
        {
            // Lower-casing matches the table's case-blind keys, which are unique, so no case runs
            // twice.
            switch (key.ToLowerInvariant())
            {
                case "x":
                    x = Number(key, value);
                    break;
                case "y":
                    y = Number(key, value);
                    break;
                case "z":
                    z = Number(key, value);
                    break;
                case "easetype":
                    // A failed parse still assigns ease through the out parameter, replacing the
                    // default set above.
                    if (value is EaseType given)
                    {
                        ease = given;
                    }
                    else if (!Easing.TryParse(value as string, out ease))
                    {
                        Complain($"\"{value}\" is not an ease type; it runs linear.");
                    }

                    break;
                case "looptype":
                    // A value that is not a string becomes null here and, like a null value, draws
                    // the warning.
                    var loop = value as string;
                    if (string.Equals(loop, "pingPong", StringComparison.OrdinalIgnoreCase))
                    {
                        pingPong = true;
                    }
                    else if (!string.Equals(loop, "none", StringComparison.OrdinalIgnoreCase))
                    {
                        Complain($"\"{value}\" is not a loop type; it runs once.");
                    }

                    break;
                case "delay":
                    // An unreadable delay counts as 0; -2 is logged, then raised to 0, so Delay is
                    // never negative.
                    var seconds = Number(key, value) ?? 0;
                    if (seconds < 0)
                    {
                        Complain($"a delay of {seconds} s cannot be waited; it starts at once.");
                        seconds = 0;
                    }

                    delay = seconds;
                    break;
                case "oncomplete":
                    onComplete = value as string;
                    // An explicit null is accepted silently as no completion.
                    if (onComplete is null && value is not null)
                    {
                        Complain($"\"oncomplete\" wants a method name, not \"{value}\"; nothing is called.");
                    }

                    break;
                default:
                    Complain($"the argument \"{key}\" means nothing to a tween; it is ignored.");
                    break;
            }
        }

        return new TweenOptions(x, y, z, ease, pingPong, delay, onComplete);
    }
}
