using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Physics;
using Brimblewood.Store;

namespace Brimblewood.Room;

/// <summary>
/// The trash bin. A held item over it shrinks and opens the lid; dragged away
/// it comes back. The bin takes what the player puts into it: an item carried
/// and let go touching it, and an item that comes back with the room lying in
/// it (its place inside the bin). It plays its removal, leaves the layout
/// store at once and the room 1.5 s later. An item that only comes to touch
/// the bin afterwards (grown with the control panel, or moved any way but
/// carrying it) stays where the player left it.
/// </summary>
public sealed class CollisionDetector : Component
{
    public const string ItemTag = "Player";

    [NotCopied]
    public Animator? animator;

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
        if (item.Tag != ItemTag || item.GetComponent<Drag>() is not { } drag || !Takes(drag))
        {
            return;
        }

        RoomHistory.Instance?.ItemRemoving(item, intoBin: true);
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

    /// <summary>
    /// Whether the item, touching the bin, was put into it: it lies as it was last put down,
    /// and either the player carried it there or it took its place in the room with its place inside the bin.
    /// </summary>
    private bool Takes(Drag item) =>
        item.LyingAsPutDown is { } putDown
        && (putDown.Carried || GetComponent<BoxCollider2D>() is { } bin && bin.Bounds.Contains(putDown.Place));

    protected override void OnTriggerExit(BoxCollider2D other)
    {
        if (other.Object.Tag == ItemTag && other.Object.GetComponent<Drag>() is { Draging: true })
        {
            other.Object.GetComponent<Animator>()?.Play("Normal");
            animator?.Play("BinClose");
        }
    }
}
