using System.Collections;
using System.Numerics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Routines;
using Brimblewood.Store;

namespace Brimblewood.Room;

/// <summary>
/// The trash bin. A held item over it shrinks and opens the lid; dragged away
/// it comes back; released over it, the item is thrown away: it plays its
/// removal, leaves the layout store at once and the room 1.5 s later.
/// </summary>
public sealed class CollisionDetector : Component
{
    public const string ItemTag = "Player";

    [NotCopied]
    public Animator? animator;

    /// <summary>Grows a transform back towards scale 1.5 at the end of every frame.</summary>
    public IEnumerator ScaleBack(Transform transform)
    {
        while (transform.LocalScale.X < 1.5f)
        {
            var s = transform.LocalScale;
            var t = Math.Clamp(3f * World.Time.DeltaTime, 0f, 1f);
            transform.LocalScale = Vector3.Lerp(s, new Vector3(1.5f), t);
            yield return Wait.EndOfFrame;
        }
    }

    protected override void OnStart() => animator = GetComponent<Animator>();

    protected override void OnTriggerEnter(BoxCollider2D other)
    {
        if (other.Object.Tag == ItemTag && other.Object.GetComponent<Drag>() is { Draging: true })
        {
            other.Object.GetComponent<Animator>()?.Play("Small");
        }
    }

    protected override void OnTriggerStay(BoxCollider2D other)
    {
        var item = other.Object;
        if (item.Tag != ItemTag || item.GetComponent<Drag>() is not { Draging: false })
        {
            return;
        }

        item.GetComponent<Animator>()?.Play("Destroy");
        item.Tag = "Untagged";
        if (SaveManager.Instance is { } store)
        {
            var index = store.createdPrefabs.IndexOf(item);
            if (index >= 0)
            {
                store.createdPrefabs.RemoveAt(index);
                store.Remove(index);
            }

            store.ChangeSettled();
        }

        World.Destroy(item, 1.5f);
        animator?.Play("BinClose");
    }

    protected override void OnTriggerExit(BoxCollider2D other)
    {
        if (other.Object.Tag == ItemTag && other.Object.GetComponent<Drag>() is { Draging: true })
        {
            other.Object.GetComponent<Animator>()?.Play("Normal");
            animator?.Play("BinClose");
        }
    }
}
