/*
 * Builds the particle bursts as child objects of a parent the caller supplies, in two sets: one
 * object for each single kind of burst, and a celebration of three star bursts spread across the
 * room. Both sets go through one helper, which creates the object and fills in the shared
 * defaults. The callers then override what differs, such as gravity, spin or position, on the
 * effect it returns. Nothing here starts a burst or keeps a reference to one.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Particles;
using Brimblewood.Engine.Rendering;
using Brimblewood.Store;

namespace Brimblewood.Setup;

/// <summary>The reward bursts the feedback player chooses from: stars, hearts, sparkles, confetti and bubbles.</summary>
internal static class FeedbackEffects
{
    /// <summary>Where bursts play: around the spot where new items appear, in front of everything in the room.</summary>
    public static readonly Vector3 BurstSpot = new(SaveManager.NewItemSpot, -90000);

    /// <summary>Every picture the bursts use, for the starting scene, which decodes its art ahead.</summary>
    public static readonly string[] Art =
    [
        "particles/star.png", "particles/heart.png", "particles/sparkle.png", "particles/bubble.png",
        "particles/confetti_coral.png", "particles/confetti_mint.png", "particles/confetti_sky.png", "particles/confetti_butter.png",
    ];

    public static void AddSingleBursts(SceneObject parent, GameAssets assets)
    {
        Burst(parent, "stars", assets.Sprite("particles/star.png", keep: true), Color.FromHex("#FFE08A"), Color.FromHex("#FFFFFF00"), count: 18, speed: new(2.5f, 5f), size: new(0.25f, 0.45f));
        Burst(parent, "hearts", assets.Sprite("particles/heart.png", keep: true), Color.FromHex("#F7A1B5"), Color.FromHex("#FF8C7A00"), count: 14, speed: new(2f, 4f), size: new(0.25f, 0.4f));
        Burst(parent, "sparkles", assets.Sprite("particles/sparkle.png", keep: true), Color.FromHex("#FFFFFF"), Color.FromHex("#C9B3E600"), count: 24, speed: new(1.5f, 4.5f), size: new(0.15f, 0.35f));
        var confetti = Burst(parent, "confetti", assets.Sprite("particles/confetti_coral.png", keep: true), Color.White, Color.FromHex("#FFFFFF00"), count: 20, speed: new(3f, 6f), size: new(0.15f, 0.25f));
        // Replaces the helper's pull of -3, so confetti drops twice as hard as stars or hearts.
        confetti.Gravity = new Vector2(0, -6f);
        confetti.RotationSpeed = new FloatRange(-360, 360);
        // Each name serves as both object name and picture file name, so a new colour needs a
        // matching picture under particles/ and an entry in Art.
        foreach (var (colour, name) in new[] { ("#A8E6CF", "confetti_mint"), ("#A8D8F0", "confetti_sky"), ("#FFE08A", "confetti_butter") })
        {
            // Hung under the coral confetti rather than the parent, so the parent gains one
            // confetti child, not four; together they throw 20 + 3 × 10 = 50 pieces. Appending
            // "00" keeps the hue and takes the alpha to zero, so pieces fade without changing
            // colour.
            var more = Burst(confetti.Object, name, assets.Sprite($"particles/{name}.png", keep: true), Color.FromHex(colour), Color.FromHex(colour + "00"), count: 10, speed: new(3f, 6f), size: new(0.15f, 0.25f));
            more.Gravity = confetti.Gravity;
            more.RotationSpeed = confetti.RotationSpeed;
        }

        var bubbles = Burst(parent, "bubbles", assets.Sprite("particles/bubble.png", keep: true), Color.FromHex("#FFFFFFCC"), Color.FromHex("#A8D8F000"), count: 12, speed: new(0.8f, 2f), size: new(0.3f, 0.6f));
        // Positive gravity makes bubbles drift upwards.
        bubbles.Gravity = new Vector2(0, 1.5f);
    }

    public static void AddMultipleBursts(SceneObject parent, GameAssets assets)
    {
        var spots = new[] { new Vector3(4, 7, -90000), new Vector3(9.6f, 8, -90000), new Vector3(15, 7, -90000) };
        for (var i = 0; i < spots.Length; i++)
        {
            var effect = Burst(parent, $"celebration {i}", assets.Sprite("particles/star.png", keep: true), Color.FromHex("#FFE08A"), Color.FromHex("#F7A1B500"), count: 16, speed: new(2f, 5f), size: new(0.2f, 0.4f));
            // Must follow the helper call, which has already placed the object at BurstSpot.
            effect.Transform.Position = spots[i];
        }
    }

    private static ParticleEffect Burst(SceneObject parent, string name, Sprite sprite, Color start, Color end, int count, FloatRange speed, FloatRange size)
    {
        var obj = parent.World.CreateObject(name, parent);
        obj.Transform.Position = BurstSpot;
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Sprite = sprite;
        effect.Duration = 0.6f;
        effect.Looping = false;
        effect.RateOverTime = 0;
        // With a zero rate and no looping, this one burst at time 0 is the effect's whole output.
        effect.Bursts = [new ParticleBurst(0, count)];
        effect.StartLifetime = new FloatRange(0.6f, 1.1f);
        effect.StartSpeed = speed;
        effect.Direction = Vector2.UnitY;
        effect.SpreadAngle = 180;
        effect.EmitRadius = 0.3f;
        effect.Gravity = new Vector2(0, -3f);
        effect.StartSize = size;
        effect.EndSize = 0.4f;
        effect.StartColor = start;
        effect.EndColor = end;
        // Leaves room for two full bursts, with a floor of 32: a count of 24 gives 48, a count of
        // 10 gives 32.
        effect.MaxParticles = Math.Max(count * 2, 32);
        return effect;
    }
}
