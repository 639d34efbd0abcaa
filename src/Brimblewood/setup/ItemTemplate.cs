using System.Numerics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Rendering;
using Brimblewood.Room;
using Quorvane_Developer;

namespace Brimblewood.Setup;

/// <summary>
/// The template every decoration item of a room is copied from: tag "Player",
/// its sprite, the glow it shows while held and the faint one while the mouse
/// rests on it, a pick-up sound, the animator
/// states the bin and the control panel play, and the draggable item itself.
/// </summary>
internal static class ItemTemplate
{
    /// <summary>Fades used instead of scale keys, so an item the player grew keeps its size.</summary>
    public static readonly AnimationClip Small = AnimationClip.Once("Small", 0.15f).AlphaKey(0, 1f).AlphaKey(0.15f, 0.55f);

    public static readonly AnimationClip Normal = AnimationClip.Once("Normal", 0.15f).AlphaKey(0, 0.55f).AlphaKey(0.15f, 1f);

    public static readonly AnimationClip Destroy = AnimationClip.Once("Destroy", 0.6f).AlphaKey(0, 1f).AlphaKey(0.6f, 0f);

    public static SceneObject Create(World world, GameAssets assets, SpriteSet catalogue, SceneObject controlPanel)
    {
        var template = world.CreateTemplate("item");
        template.Tag = "Player";
        template.AddComponent<SpriteRenderer>();
        var glow = template.AddComponent<SpriteGlow>();
        glow.Color = Color.FromHex("#FFF4A8");
        glow.Width = 14;
        glow.Enabled = false;
        // The same outline, faint, for the mouse resting on the item (ItemHover); as wide, so the host reuses its picture.
        var hover = template.AddComponent<SpriteGlow>();
        hover.Color = Color.FromHex("#FFF4A8") with { A = 0.7f };
        hover.Width = glow.Width;
        hover.Enabled = false;
        var sound = template.AddComponent<AudioSource>();
        sound.Clip = assets.Clip("sounds/pickup.ogg");
        sound.Volume = 0.7f;
        var animator = template.AddComponent<Animator>();
        animator.States = [Small, Normal, Destroy];
        var drag = template.AddComponent<Drag>();
        drag.set = catalogue;
        drag.ItemAddon = controlPanel;
        drag.ShowIndicatorAtStart = false;
        template.Transform.LocalScale = Vector3.One;
        return template;
    }
}
