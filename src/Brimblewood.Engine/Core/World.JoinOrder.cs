namespace Brimblewood.Engine.Core;

public sealed partial class World
{
    private long _lastJoinStamp;

    /// <summary>
    /// The next mark of the one joining order the whole world shares: a sprite
    /// renderer takes one when it joins the drawing, a collider when it joins the
    /// physics. Sharing it makes an item's place in the drawing comparable with
    /// every collider's, so among equal depths the pick follows what is drawn in
    /// front. The count only grows, so every mark is unique and a run repeats exactly.
    /// </summary>
    internal long NextJoinStamp() => ++_lastJoinStamp;
}
