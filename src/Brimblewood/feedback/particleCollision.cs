using Brimblewood.Engine.Core;
using Brimblewood.Engine.Particles;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Feedback;

/// <summary>
/// What a particle effect's hits do to tagged targets: each contact fades the
/// target's sprite in (or, for soap, out) by a fixed step, and a target that is
/// (almost) fully there or gone is finished with a burst and objects switched.
/// The parent of this effect's object is its holder.
/// </summary>
public sealed class particleCollision : Component
{
    /// <summary>Sets the target's tint to white with its alpha moved by <paramref name="value"/>, unclamped.</summary>
    public void ChangeAlpha(SceneObject target, float value)
    {
        var renderer = target.GetComponent<SpriteRenderer>()!;
        renderer.Color = new Color(1, 1, 1, renderer.Color.A + value);
    }

    /// <summary>Hides the holder.</summary>
    public void Disable() => Object.Parent?.SetActive(false);

    protected override void OnParticleContact(SceneObject other)
    {
        World.Log.Info("DoingCollision");
        World.Log.Info(other.Name);

        switch (other.Tag)
        {
            case "PersonalOil":
                World.Log.Info("ChaningFloor");
                FadeIn(other, 0.1f, OilDone);
                break;
            case "Oil":
                World.Log.Info("ChaningFloor");
                FadeIn(other, 0.05f, OilDone);
                break;
            case "Ingredient":
                FadeIn(other, 0.009f, target =>
                {
                    ParticleEmitter.Instance?.PlaySingleParticle(0);
                    Object.Parent?.SetActive(false);
                    SetCollider(target, false);
                    Object.SetActive(false);
                });
                break;
            case "ShakeFloor":
                FadeIn(other, 0.009f, target =>
                {
                    ParticleEmitter.Instance?.PlaySingleParticle(0);
                    if (target.Parent is { } parent)
                    {
                        if (parent.Transform.ChildCount > 0)
                        {
                            parent.Transform.GetChild(parent.Transform.ChildCount - 1).Object.SetActive(true);
                        }

                        SetCollider(parent, true);
                    }

                    Object.Parent?.SetActive(false);
                    SetCollider(target, false);
                    Object.SetActive(false);
                });
                break;
            case "Soap":
                ChangeAlpha(other, -0.01f);
                if (Alpha(other) < 0.01f)
                {
                    ParticleEmitter.Instance?.PlaySingleParticle(0);
                    Disable();
                }

                break;
        }
    }

    private void FadeIn(SceneObject target, float step, Action<SceneObject> completed)
    {
        ChangeAlpha(target, step);
        if (Alpha(target) > 0.99f)
        {
            completed(target);
        }
    }

    private void OilDone(SceneObject target)
    {
        GetComponent<ParticleEffect>()?.Stop(withChildren: true);
        SetCollider(target, false);
    }

    private static float Alpha(SceneObject target) => target.GetComponent<SpriteRenderer>()!.Color.A;

    private static void SetCollider(SceneObject target, bool enabled)
    {
        if (target.GetComponent<BoxCollider2D>() is { } collider)
        {
            collider.Enabled = enabled;
        }
    }
}
