using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Feedback;
using Brimblewood.Store;

namespace Brimblewood.Room;

/// <summary>
/// The item control panel a double tap opens: grow or shrink the item while a
/// button is held, mirror it, delete it with a shrinking animation, bring it
/// to the front or send it to the back, play its sound, close. Its object carries the tag "Addon"; at most one is open.
/// </summary>
public sealed class Addon : Component
{
    public const float Step = 0.05f;
    public const float MaxScale = 3f;
    public const float MinScale = 0.85f;

    /// <summary>
    /// The sizes a held button can leave an item at: it steps while the size is within the limits,
    /// so the last step may end one step beyond either (added at run time, as the steps are).
    /// </summary>
    public static readonly float SmallestReach = Beyond(MinScale, -Step), LargestReach = Beyond(MaxScale, Step);

    [NotCopied]
    public SceneObject? _item;

    [NotCopied]
    public bool ScaleMinusPressed;

    [NotCopied]
    public bool ScalePlusPressed;

    private SceneObject? Item => _item is { IsAlive: true } item ? item : null;

    /// <summary>The item's look when a scale button went down, for the undo history; null while none is held.</summary>
    [NotCopied]
    private ItemLook? _lookBeforeScaling;

    public void ScalePlus(bool doScale)
    {
        Scaling(ScalePlusPressed, doScale);
        ScalePlusPressed = doScale;
    }

    public void ScaleMinus(bool doScale)
    {
        Scaling(ScaleMinusPressed, doScale);
        ScaleMinusPressed = doScale;
    }

    /// <summary>Mirrors the item and records the new flag in the store's record.</summary>
    public void Flip()
    {
        if (Item is { } item)
        {
            ItemEdits.Mirror(item);
        }
    }

    /// <summary>Unregisters the item, plays its removal and shrinks it away.</summary>
    public void DestroyItem()
    {
        if (Item is { } item)
        {
            ItemEdits.Delete(item, this, Object);
        }
    }

    /// <summary>Puts the item in front of every other item of the room.</summary>
    public void ToFront()
    {
        if (Item is { } item)
        {
            ItemDepth.ToFront(item);
        }
    }

    /// <summary>Puts the item behind every other item of the room, still in front of its wall and floor.</summary>
    public void ToBack()
    {
        if (Item is { } item)
        {
            ItemDepth.ToBack(item);
        }
    }

    /// <summary>Closes the panel.</summary>
    public void DestroY() => World.Destroy(Object);

    /// <summary>Which items have a sound of their own; set on the template, shared by every panel.</summary>
    public ItemSounds Sounds = ItemSounds.None;

    /// <summary>The item's own sound with a little wiggle of it; an item without one plays a sparkle as before.</summary>
    public void PlayItemSound()
    {
        if (ParticleEmitter.Instance is not { } emitter)
        {
            return;
        }

        if (Item is { } item && Sounds.For(item.Name) is { } own)
        {
            emitter.ParticleFx?.PlayOneShot(own);
            ItemWiggle.Play(item);
            return;
        }

        emitter.PlayOneOf(emitter.ParticleFx, emitter.SingleParticleClip);
    }

    /// <summary>A grow or shrink is one step for the undo history: from the press of its button to the release, when the room is saved soon.</summary>
    private void Scaling(bool wasPressed, bool doScale)
    {
        if (doScale && !ScalePlusPressed && !ScaleMinusPressed)
        {
            _lookBeforeScaling = Item is { } item ? ItemLook.Of(item) : null;
        }

        if (wasPressed && !doScale)
        {
            SaveManager.Instance?.ChangeSettled();
            if (_lookBeforeScaling is { } before && Item is { } scaled)
            {
                RoomHistory.Instance?.ItemChanged(scaled, LookChange.Size, before);
            }

            _lookBeforeScaling = null;
        }
    }

    private static float Beyond(float limit, float step) => limit + step;

    /// <summary>While a scale button is held, every third frame the item grows or shrinks by one step.</summary>
    protected override void OnTick()
    {
        if (World.Time.FrameCount % 3 != 0 || Item is not { } item)
        {
            return;
        }

        var s = item.Transform.LocalScale;
        float step;
        if (ScalePlusPressed && s.X < MaxScale)
        {
            step = Step;
        }
        else if (ScaleMinusPressed && s.X >= MinScale)
        {
            step = -Step;
        }
        else
        {
            return;
        }

        item.Transform.LocalScale = new Vector3(s.X + step, s.Y + step, 0);
    }
}
