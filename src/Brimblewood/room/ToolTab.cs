using System.Collections;
using System.Numerics;
using Brimblewood;
using Brimblewood.Analytics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Particles;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Routines;
using Brimblewood.Engine.Widgets;
using Brimblewood.Feedback;
using Brimblewood.Room;
using Brimblewood.Settings;
using Brimblewood.Store;

// name kept: scene setup and the tests find these classes by this namespace
namespace Quorvane_Developer;

/// <summary>
/// The room's tool tab: categories and sub tabs of item buttons. An item button
/// creates a new item in the middle of the room, in front of everything; the
/// tabs switch sub panels and mark the chosen tab; the first-run tutorial
/// starts here and shows its hints with a delay.
/// </summary>
public sealed class ToolTab : Component
{
    private static readonly WorldLocal<ToolTab?> s_instance = new();

    public static ToolTab? Instance { get => s_instance.Value; set => s_instance.Value = value; }

    /// <summary>The room's item catalogue.</summary>
    public SpriteSet? SpriteSet;

    /// <summary>The first-run tutorial; its children 0, 1 and 2 are the hints pick, drag and double-tap.</summary>
    public SceneObject? Tutorial;

    /// <summary>The sub panel shown last.</summary>
    [NotCopied]
    public SceneObject? CacheUi;

    [NotCopied]
    public Animator? animator;

    /// <summary>The tab's own state played at its first frame, and the suffix of the sub panels' states.</summary>
    public string AnimationString = "Open";

    [NotCopied]
    public Outline? Suboutline;

    [NotCopied]
    public Outline? Parentoutline;

    public ParticleEffect? HitEffectparticle;

    private static readonly Color Dimmed = new(1, 1, 1, 0.9f);

    /// <summary>Creates an item from the catalogue's sprite whose sprite index is <paramref name="id"/> - 1 (the button's place in the panel does not count).</summary>
    // name kept: every item button of the tool tab is bound to this method by name
    public void DataSet1(int id)
    {
        var index = id - 1;
        if (SpriteSet is null || index < 0 || index >= SpriteSet.spriteSet.Length)
        {
            return;
        }

        var sprite = SpriteSet.spriteSet[index];
        var store = SaveManager.Instance!;
        var item = store.CreateRandomPrefab(sprite.Name);
        item.GetComponent<SpriteRenderer>()!.Sprite = sprite;
        item.GetComponent<Drag>()!.SetValue(index, sprite.Name);
        item.AddComponent<BoxCollider2D>();
        var manager = GameManager.instance!;
        var counter = manager.selectedvalue;
        item.Transform.Position = new Vector3(SaveManager.NewItemSpot, counter);
        var recordBefore = store.Counters;
        store.AddPrefab(item, sprite.Name);
        manager.selectedvalue = counter - 1;
        RoomHistory.Instance?.ItemAdded(item, recordBefore);
        ParticleEmitter.Instance?.PlaySingleParticle(0);

        if (World.Services.Settings.GetInt(SettingsKeys.FirstTimeGame) == 0 && Tutorial is not null)
        {
            Tutorial.Transform.GetChild(0).Object.SetActive(false);
            StartRoutine(PlayTutorial(Tutorial.Transform.GetChild(1).Object));
        }
    }

    /// <summary>Shows a sub panel instead of the one shown before, restarting its opening state.</summary>
    public void popUi(SceneObject PopUi)
    {
        CacheUi?.SetActive(false);
        PopUi.SetActive(true);
        PopUi.GetComponent<Animator>()!.Play("Sub" + AnimationString);
        CacheUi = PopUi;
    }

    /// <summary>Marks a sub tab: the old one is cleared first.</summary>
    public void SubEnable(Outline outline)
    {
        if (Suboutline is not null)
        {
            Suboutline.Enabled = false;
            ImageOf(Suboutline).Color = Dimmed;
        }

        outline.Enabled = true;
        ImageOf(outline).Color = Color.White;
        Suboutline = outline;
    }

    /// <summary>Marks a category tab: the new one is marked before the old one is cleared.</summary>
    public void EnableParent(Outline outline)
    {
        outline.Enabled = true;
        ImageOf(outline).Color = Color.White;
        if (Parentoutline is not null)
        {
            Parentoutline.Enabled = false;
            ImageOf(Parentoutline).Color = Dimmed;
        }

        Parentoutline = outline;
    }

    /// <summary>Plays the hit effect at the transform's place, just in front of the room.</summary>
    public void HitEffect(Transform T)
    {
        if (HitEffectparticle is null)
        {
            return;
        }

        var at = T.Position;
        HitEffectparticle.Transform.Position = new Vector3(at.X, at.Y, -0.5f);
        HitEffectparticle.Play();
    }

    /// <summary>Shows the object one second of game time later.</summary>
    public IEnumerator PlayTutorial(SceneObject target)
    {
        yield return Wait.Seconds(1f);
        target.SetActive(true);
    }

    protected override void OnCreate()
    {
        Instance = this;
        if (World.Services.Settings.GetInt(SettingsKeys.FirstTimeGame) == 0 && Tutorial is not null)
        {
            StartRoutine(PlayTutorial(Tutorial));
        }
    }

    protected override void OnStart()
    {
        EventReporter.ReportEvent("Selected" + World.Scenes.Active.Name);
        animator = GetComponent<Animator>();
        animator?.Play(AnimationString);
    }

    private static Image ImageOf(Outline outline) => outline.GetComponent<Image>()!;
}
