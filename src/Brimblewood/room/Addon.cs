using System.Collections;
using System.Numerics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Routines;
using Brimblewood.Feedback;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Room;

/// <summary>
/// The item control panel a double tap opens: grow or shrink the item while a
/// button is held, mirror it, delete it with a shrinking animation, play an
/// effect sound, close. Its object carries the tag "Addon"; at most one is open.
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

    public void ScalePlus(bool doScale)
    {
        if (ScalePlusPressed && !doScale)
        {
            SaveManager.Instance?.ChangeSettled();
        }

        ScalePlusPressed = doScale;
    }

    public void ScaleMinus(bool doScale)
    {
        if (ScaleMinusPressed && !doScale)
        {
            SaveManager.Instance?.ChangeSettled();
        }

        ScaleMinusPressed = doScale;
    }

    /// <summary>Mirrors the item and records the new flag in the store's record.</summary>
    public void Flip()
    {
        if (Item?.GetComponent<SpriteRenderer>() is not { } renderer)
        {
            return;
        }

        renderer.FlipX = !renderer.FlipX;
        if (SaveManager.Instance is { } store)
        {
            var index = store.createdPrefabs.IndexOf(Item);
            if (index >= 0 && index < store.dataLoad.IsFlip.Count)
            {
                store.dataLoad.IsFlip[index] = renderer.FlipX;
            }

            store.ChangeSettled();
        }
    }

    /// <summary>Unregisters the item, plays its removal and shrinks it away.</summary>
    public void DestroyItem()
    {
        if (Item is not { } item)
        {
            return;
        }

        if (SaveManager.Instance is { } store)
        {
            var index = store.createdPrefabs.IndexOf(item);
            if (index >= 0)
            {
                store.createdPrefabs.RemoveAt(index);
                store.Remove(index);
                GameManager.instance!.selectedvalue++;
            }

            store.ChangeSettled();
        }

        item.GetComponent<Animator>()?.Play("Destroy");
        StartRoutine(SCaleDownToZero());
    }

    /// <summary>Closes the panel.</summary>
    public void DestroY() => World.Destroy(Object);

    /// <summary>An effect sound, without particles.</summary>
    public void PlayParticle()
    {
        if (ParticleEmitter.Instance is { } emitter)
        {
            emitter.PlayOneOf(emitter.ParticleFx, emitter.SingleParticleClip);
        }
    }

    /// <summary>Shrinks the item a little at the end of every frame; once it is gone, removes it and the panel.</summary>
    public IEnumerator SCaleDownToZero()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (Item is not { } item)
            {
                yield break;
            }

            var s = item.Transform.LocalScale;
            if (s.X > 0)
            {
                World.Log.Info("CallingDestroy");
                item.Transform.LocalScale = new Vector3(s.X - 0.04f, s.Y - 0.04f, 0);
                continue;
            }

            World.Destroy(item, 0.2f);
            World.Destroy(Object, 0.5f);
            yield break;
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
