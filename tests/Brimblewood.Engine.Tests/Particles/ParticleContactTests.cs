/*
 * Shoots particles along x at box colliders and checks which contacts reach the components on the
 * effect's object. Wall and Hose set up the scene, ContactLog records each report with its frame,
 * and Live reads the particles still in flight. Components and settings are put in place before
 * Play, and the host is then stepped at 60 frames to the second. Because a reaction runs in the
 * middle of the particle update, the tests also cover one that throws and one that switches its
 * own object off.
 */
using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Hosting;
using Brimblewood.Engine.Particles;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Scenes;

namespace Brimblewood.Engine.Tests.Particles;

public class ParticleContactTests
{
    /// <summary>
    /// Layers are bit numbers: the hose collides with 1 &lt;&lt; 3 = 8, which leaves out layer 4.
    /// </summary>
    private const int TargetLayer = 3;
    private const int OtherLayer = 4;

    private static SceneObject Wall(World world, string name, float x, int layer)
    {
        var wall = world.CreateObject(name);
        wall.Layer = layer;
        wall.Transform.Position = new Vector3(x, 0, 0);
        // One unit wide and centred on x, so a wall at 3 reaches from 2.5 to 3.5.
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(1, 4);
        return wall;
    }

    private static ParticleEffect Hose(World world, float spread)
    {
        var hose = world.CreateObject("hose");
        hose.AddComponent<ContactLog>();
        var effect = hose.AddComponent<ParticleEffect>();
        effect.Looping = true;
        effect.RateOverTime = 30;
        effect.StartLifetime = 3f;
        effect.StartSpeed = new FloatRange(4, 8);
        effect.Direction = Vector2.UnitX;
        effect.SpreadAngle = spread;
        effect.CollisionLayers = 1 << TargetLayer;
        return effect;
    }

    [Fact]
    public void Particles_die_in_colliders_on_their_layers_and_report_each_contact_to_their_object()
    {
        var host = TestWorld.Start();
        var world = host.World;
        // Stands in the way before the wall but on a layer outside the mask, so the particles have
        // to pass it without a report.
        Wall(world, "glass", 1.5f, OtherLayer);
        var wall = Wall(world, "wall", 3f, TargetLayer);
        var effect = Hose(world, spread: 0);
        // Throws at each contact. The log must still get its reports, and the exception must end
        // up as an error line naming the callback.
        effect.Object.AddComponent<Throws>();
        var log = effect.Object.GetComponent<ContactLog>()!;

        effect.Play();
        host.Step(60);

        Assert.NotEmpty(log.Contacts);
        Assert.All(log.Contacts, c => Assert.Equal("wall", c.Target));
        Assert.Contains(host.LogLines.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("OnParticleContact", StringComparison.Ordinal));
        Assert.NotEmpty(Live(world));
        // The near face is at 2.5. The fastest particle covers 8 / 60, about 0.13, in a frame, so
        // 0.2 leaves room for one step of overshoot.
        Assert.All(Live(world), p => Assert.True(p.Position.X < 2.5f + 0.2f, $"a particle got through to x = {p.Position.X}"));

        // A collider switched off is no obstacle any more.
        var before = log.Contacts.Count;
        wall.GetComponent<BoxCollider2D>()!.Enabled = false;
        host.Step(60);
        Assert.Equal(before, log.Contacts.Count);
        // Beyond the far face at 3.5, which shows that particles now cross the wall instead of
        // merely not reporting it.
        Assert.Contains(Live(world), p => p.Position.X > 3.5f);
    }

    [Fact]
    public void The_same_seed_gives_the_same_contacts()
    {
        static List<(int Frame, string Target)> Run(int seed)
        {
            var host = new HeadlessHost(new SceneList().Add("Test", _ => { }), seed);
            host.Start();
            // Scaled to 0.3 by 1.2, the post is narrow enough for a 60 degree spread to miss it
            // often. Which particles hit, and when, then depends on the seed.
            Wall(host.World, "post", 3f, TargetLayer).Transform.LocalScale = new Vector3(0.3f, 0.3f, 1);
            var effect = Hose(host.World, spread: 60);
            effect.Play();
            host.Step(120);
            return effect.Object.GetComponent<ContactLog>()!.Contacts;
        }

        var first = Run(11);
        Assert.NotEmpty(first);
        Assert.Equal(first, Run(11));
        Assert.NotEqual(first, Run(12));
    }

    [Fact]
    public void A_reaction_that_switches_the_effect_off_ends_its_particles_and_its_reports()
    {
        var host = TestWorld.Start();
        Wall(host.World, "wall", 3f, TargetLayer);
        var effect = Hose(host.World, spread: 0);
        var log = effect.Object.GetComponent<ContactLog>()!;
        // The third report deactivates the object from inside the callback. The remaining frames
        // must add no fourth, even from particles that were already on their way.
        log.SwitchOffAfter = 3;

        effect.Play();
        host.Step(90);

        Assert.Equal(3, log.Contacts.Count);
        Assert.False(effect.Object.ActiveSelf);
        Assert.Equal(0, effect.LiveCount);
        Assert.Empty(Live(host.World));
    }

    private static List<ParticleView> Live(World world)
    {
        var views = new List<ParticleView>();
        // Gathers the particles of the whole world, not of one effect, so an empty list means that
        // nothing is left anywhere.
        world.Particles.CollectLive(views);
        return views;
    }

    public sealed class ContactLog : Component
    {
        public List<(int Frame, string Target)> Contacts = [];

        /// <summary>
        /// The default is out of reach, so the object stays on unless a test lowers it.
        /// </summary>
        public int SwitchOffAfter = int.MaxValue;

        protected override void OnParticleContact(SceneObject other)
        {
            Contacts.Add((World.Time.FrameCount, other.Name));
            if (Contacts.Count >= SwitchOffAfter)
            {
                Object.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Added beside ContactLog to show that one failing component does not keep the others from
    /// their reports.
    /// </summary>
    public sealed class Throws : Component
    {
        protected override void OnParticleContact(SceneObject other) => throw new InvalidOperationException("a faulty reaction");
    }
}
