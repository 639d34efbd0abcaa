/*
 * Checks what CreateFrom makes of a template: its values, its references and the moment its
 * creation handlers run. The first test fills a Links component with different kinds of field,
 * copies the tree and compares the two. References to objects inside the template must lead to
 * their counterparts in the copy, those to outside objects stay as they are, and lists, arrays and
 * option objects are made anew. The other tests use FindsChild and Recorder to watch the handlers
 * of a copy and of a template.
 */
using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Tests.Core;

public class TemplateCopyTests
{
    [Fact]
    public void A_copy_carries_every_value_and_points_inside_references_at_the_copy()
    {
        var host = TestWorld.Start();
        var world = host.World;
        var outside = world.CreateObject("outside");
        var template = world.CreateTemplate("item");
        template.Tag = "Player";
        template.Layer = 5;
        template.Transform.LocalScale = new Vector3(2, 2, 1);
        var handle = world.CreateObject("handle", template);
        handle.SetActive(false);
        var links = template.AddComponent<Links>();
        links.Speed = 3.5f;
        links.Own = template;
        links.Handle = handle.Transform;
        links.Outside = outside;
        // An inside and an outside object share one list, so each element has to be redirected or
        // kept on its own.
        links.Parts = [handle, outside];
        links.Sizes = [1, 2, 3];
        links.Settings = new Links.Options { Buddy = handle, Count = 7 };
        // RunTime is marked NotCopied, so the copy must show the default 0 and not this 99.
        links.RunTime = 99;
        var partner = handle.AddComponent<Links>();
        // Handle links the root down to the child and this links the child back up to the root.
        // Copying object by object in either order would therefore meet a reference whose
        // counterpart does not exist yet.
        partner.Partner = links;

        var copy = world.CreateFrom(template, new Vector3(9, 6, -4), Transform.RotationZ(90));
        var copied = copy.GetComponent<Links>()!;
        var copiedHandle = copy.FindChild("handle")!;

        Assert.Equal(("item", "Player", 5), (copy.Name, copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(9, 6, -4), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.AngleZ, 3);
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
        Assert.False(copiedHandle.ActiveSelf);
        Assert.Equal(3.5f, copied.Speed);
        Assert.Same(copy, copied.Own);
        Assert.Same(copiedHandle.Transform, copied.Handle);
        Assert.Same(outside, copied.Outside);
        Assert.Equal([copiedHandle, outside], copied.Parts);
        Assert.NotSame(links.Parts, copied.Parts);
        Assert.NotSame(links.Sizes, copied.Sizes);
        Assert.NotSame(links.Settings, copied.Settings);
        Assert.Same(copiedHandle, copied.Settings!.Buddy);
        Assert.Equal(7, copied.Settings.Count);
        Assert.Equal(0, copied.RunTime);
        Assert.Same(copied, copiedHandle.GetComponent<Links>()!.Partner);
        // The template's own link must still lead to the template: making a copy may not redirect
        // the source.
        Assert.Same(links, partner.Partner);
    }

    [Fact]
    public void Creation_handlers_run_once_the_whole_copy_exists()
    {
        var host = TestWorld.Start();
        var template = host.World.CreateTemplate("item");
        template.AddComponent<FindsChild>();
        host.World.CreateObject("child", template);

        var copy = host.World.CreateFrom(template);

        // If OnCreate ran before the children were copied, its lookup would have stored null here.
        Assert.Same(copy.FindChild("child"), copy.GetComponent<FindsChild>()!.FoundAtCreation);
    }

    [Fact]
    public void Templates_receive_no_events()
    {
        var host = TestWorld.Start();
        var journal = new Journal();
        var template = host.World.CreateTemplate("item");
        template.AddComponent<Recorder>().Journal = journal;
        host.Step(3);

        Assert.Empty(journal);
        // Templates are left out of component searches as well as of events.
        Assert.Null(host.World.FindComponent<Recorder>());
    }

    public sealed class Links : Component
    {
        public float Speed;
        public SceneObject? Own;
        public Transform? Handle;
        public SceneObject? Outside;
        public Links? Partner;
        public List<SceneObject> Parts = [];
        public int[] Sizes = [];
        public Options? Settings;

        [NotCopied]
        public int RunTime;

        [Serializable]
        public sealed class Options
        {
            public SceneObject? Buddy;
            public int Count;
        }
    }

    private sealed class FindsChild : Component
    {
        public SceneObject? FoundAtCreation;

        protected override void OnCreate() => FoundAtCreation = Object.FindChild("child");
    }
}
