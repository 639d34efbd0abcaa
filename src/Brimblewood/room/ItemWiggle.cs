using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Settings;

namespace Brimblewood.Room;

/// <summary>
/// The little wiggle an item gives while it plays its own sound: a quick turn back and forth that
/// dies away and ends exactly at the turn it started from. A calmer screen keeps the item still.
/// Meanwhile the item is stored and remembered (by the store and the undo history) at that resting
/// turn, so a save or a delete in the middle of a wiggle never keeps the item tilted.
/// </summary>
public sealed class ItemWiggle : Component
{
    public const float Seconds = 0.45f;

    /// <summary>The largest turn, in radians (about 7°).</summary>
    public const float Swing = 0.12f;

    /// <summary>Swings per second: a swing and a half over the wiggle.</summary>
    private const float Rate = 3.3f;

    [NotCopied]
    private float _elapsed;

    [NotCopied]
    private Quaternion? _rest;

    public bool IsWiggling => _rest is not null;

    /// <summary>The item's turn as it rests: its own, or the one its wiggle started from.</summary>
    public static Quaternion RestingRotation(SceneObject item) =>
        item.GetComponent<ItemWiggle>()?._rest ?? item.Transform.LocalRotation;

    /// <summary>Wiggles the item from its resting turn (once more from the start if it already is); nothing on a calmer screen.</summary>
    public static void Play(SceneObject item)
    {
        if (ComfortSettings.Of(item.World).ReducedMotion)
        {
            return;
        }

        var wiggle = item.GetComponent<ItemWiggle>() ?? item.AddComponent<ItemWiggle>();
        wiggle._rest ??= item.Transform.LocalRotation;
        wiggle._elapsed = 0;
    }

    protected override void OnTick()
    {
        if (_rest is not { } rest)
        {
            return;
        }

        _elapsed += World.Time.DeltaTime;
        if (_elapsed >= Seconds || ComfortSettings.Of(World).ReducedMotion)
        {
            Stop();
            return;
        }

        var angle = Swing * MathF.Sin(2 * MathF.PI * Rate * _elapsed) * (1 - (_elapsed / Seconds));
        Transform.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }

    protected override void OnDeactivate() => Stop();

    private void Stop()
    {
        if (_rest is { } rest)
        {
            Transform.LocalRotation = rest;
            _rest = null;
        }
    }
}
