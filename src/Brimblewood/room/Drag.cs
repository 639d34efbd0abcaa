using System.Collections;
using System.Numerics;
using Brimblewood.Engine.Animation;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Particles;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Routines;
using Brimblewood.Feedback;
using Brimblewood.Settings;
using Brimblewood.Store;
using Quorvane_Developer;

namespace Brimblewood.Room;

/// <summary>
/// A decoration item the player presses, drags and drops. A press brings it to
/// the front, makes it glow and plays its sound; a drag lifts it 1.2 units above
/// or below the finger (the mouse keeps its grab point instead, see
/// Drag.MouseGrab.cs), in front of everything; a release drops it clamped into
/// the room at a depth in front of every item touched before (let go over the
/// controls, it goes back where it was picked up); a double tap opens
/// its control panel. Dragging it over the bin opens the bin's lid; letting
/// go of it there puts it into the bin. The first
/// drag and the first double tap move the first-run tutorial on.
/// </summary>
public sealed partial class Drag : Component
{
    /// <summary>Where a dropped item may land.</summary>
    public const float MinX = 0.1f, MaxX = 18f, MinY = 0.5f, MaxY = 9.5f;

    /// <summary>The depth of a held item: in front of everything in the room.</summary>
    public const float HeldDepth = -95000f;

    public const float DragThresholdPixels = 7f;

    public const float DoubleTapSeconds = 0.5f;

    [NotCopied]
    public Camera? camera;

    [NotCopied]
    public bool Draging;

    public Vector3 startposition;

    [NotCopied]
    public AudioSource? Source;

    public ParticleEffect? AttachedParticle;

    public SceneObject? HandIndicator;

    /// <summary>The control panel template, made on a double tap.</summary>
    public SceneObject? ItemAddon;

    public bool ShowIndicatorAtStart;

    public bool IsImageHidden;

    [NotCopied]
    public SpriteGlow? GlowEffect;

    [NotCopied]
    public Vector2 InitialMousePosition;

    [NotCopied]
    public float DoubleTap;

    [NotCopied]
    public bool FirstTime = true;

    /// <summary>Where the press that holds the item found it, for a release that cannot drop it; null while not held.</summary>
    [NotCopied]
    private Vector3? _liftedFrom;

    private GameManager Manager => GameManager.instance!;

    private Vector2 Pointer => new(World.Input.MousePosition.X, World.Input.MousePosition.Y);

    public void SetObjects()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        SetPosition();
        camera = World.Cameras.First;
        Source = GetComponent<AudioSource>();
    }

    public void SetPosition() => startposition = Transform.Position;

    /// <summary>Mirrors the sprite; nothing is recorded (the control panel's mirror records).</summary>
    public void Flip() => SpriteRenderer!.FlipX = !SpriteRenderer.FlipX;

    public void PlaySound()
    {
        if (!Source!.IsPlaying)
        {
            Source.Play();
        }
    }

    public void SourcePlay()
    {
        if (Source is { IsPlaying: false })
        {
            Source.Play();
        }
    }

    /// <summary>Puts the item back where it was recorded, 0.1 s of game time later.</summary>
    public IEnumerator ResetPosition()
    {
        yield return Wait.Seconds(0.1f);
        Transform.Position = startposition;
    }

    /// <summary>Hides the target one second of game time later.</summary>
    public IEnumerator DisableTutorial(SceneObject target)
    {
        yield return Wait.Seconds(1f);
        target.SetActive(false);
    }

    /// <summary>Whether the pointer is over any on-screen widget.</summary>
    public bool IsPointerOverUIObject() => World.Widgets.IsOverWidget(Pointer);

    protected override void OnCreate()
    {
        SpriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void OnActivate()
    {
        Transform.Position = startposition;
        HandIndicator?.SetActive(true);
        if (ShowIndicatorAtStart)
        {
            HandIndicator?.SetActive(true);
        }
        else
        {
            ShowIndicatorAtStart = true;
            HandIndicator?.SetActive(false);
        }
    }

    protected override void OnStart()
    {
        GlowEffect = GetComponent<SpriteGlow>();
        SetObjects();
        RecordPutDown(carried: false);
    }

    protected override void OnPointerPress()
    {
        if (IsPointerOverUIObject())
        {
            return;
        }

        var settings = World.Services.Settings;
        RoomSelection.Selected = Object;
        _liftedFrom = Transform.Position;
        _mouseGrab = MouseGrab();
        Manager.selectedvalue--;
        InitialMousePosition = Pointer;
        var now = World.Time.Time;
        var firstGameDone = settings.GetInt(SettingsKeys.FirstTimeGame) == 1;
        if (now - DoubleTap < DoubleTapSeconds && !FirstTime && firstGameDone)
        {
            if (World.FindWithTag("Addon") is not null)
            {
                return;
            }

            OpenControlPanel();
            FirstTime = true;
            DoubleTap = 0;
            if (settings.GetInt(SettingsKeys.FirstTimeGame) == 1 && settings.GetInt(SettingsKeys.TutClear) == 0)
            {
                settings.SetInt(SettingsKeys.TutClear, 1);
                settings.Flush();
                Cheer();
                ToolTab.Instance?.Tutorial?.SetActive(false);
            }
        }
        else
        {
            DoubleTap = now;
            FirstTime = false;
        }

        var v = Manager.selectedvalue;
        Manager.selectedvalue = v - 1;
        settings.SetInt(SettingsKeys.SaveLayer, v);
        settings.Flush();
        if (GlowEffect is not null)
        {
            GlowEffect.Enabled = true;
        }

        GetComponent<AudioSource>()?.Play();
        HandIndicator?.SetActive(false);
        if (IsImageHidden && SpriteRenderer is not null)
        {
            SpriteRenderer.Enabled = true;
        }

        AttachedParticle?.Object.SetActive(false);
    }

    protected override void OnPointerDrag()
    {
        if (IsPointerOverUIObject() || World.Input.TouchCount != 1 || !IsActiveAndEnabled)
        {
            return;
        }

        var pointer = Pointer;
        var w = camera!.ScreenToWorld(new Vector3(pointer, 0));
        var target = new Vector3(w.X, w.Y, HeldDepth);
        var pastThreshold = Vector2.Distance(InitialMousePosition, pointer) > DragThresholdPixels;
        if (pastThreshold && _mouseGrab is { } grab)
        {
            Transform.Position = target + new Vector3(grab, 0);
        }
        else if (pastThreshold)
        {
            var p = Transform.Position;
            var d = p.Y >= 3.5f ? Vector3.UnitY : -Vector3.UnitY;
            var o = 1.2f * d;
            // A step from where the item is, not target + o: the two round differently in the last bit, and
            // recordings and stored rooms expect the places this order of arithmetic gives.
            Transform.Position = p + (target - p) + o;
        }

        Draging = true;
    }

    protected override void OnPointerRelease()
    {
        if (IsPointerOverUIObject())
        {
            // Let go over the controls: the item cannot land there, so it goes back where it was picked up.
            // A press that the controls took never held it, and its release changes nothing.
            if (_liftedFrom is { } liftedFrom)
            {
                InitialMousePosition = Vector2.Zero;
                Transform.Position = new Vector3(liftedFrom.X, liftedFrom.Y, Manager.selectedvalue);
                Settle();
            }

            return;
        }

        var settings = World.Services.Settings;
        if (settings.GetInt(SettingsKeys.FirstTimeGame) == 0 && Vector2.DistanceSquared(Pointer, InitialMousePosition) >= 1e-10f)
        {
            settings.SetInt(SettingsKeys.FirstTimeGame, 1);
            var tutorial = ToolTab.Instance!.Tutorial!;
            StartRoutine(DisableTutorial(tutorial.Transform.GetChild(1).Object));
            Cheer();
            ToolTab.Instance.StartRoutine(ToolTab.Instance.PlayTutorial(tutorial.Transform.GetChild(2).Object));
        }

        InitialMousePosition = Vector2.Zero;
        var p = Transform.Position;
        var carried = _liftedFrom is { } from && Flat(from) != Flat(p);
        Transform.Position = new Vector3(Math.Clamp(p.X, MinX, MaxX), Math.Clamp(p.Y, MinY, MaxY), Manager.selectedvalue);
        if (carried)
        {
            // A tap lets go of the item where it lay; only carrying it somewhere puts it down anew.
            RecordPutDown(carried: true);
            RoomHistory.Instance?.ItemChanged(Object, LookChange.Move, ItemLook.Of(Object) with { Position = _liftedFrom!.Value });
        }

        Settle();
    }

    /// <summary>The item is no longer held: no glow, its particle back, its sound stopped, and the room saved soon.</summary>
    private void Settle()
    {
        _liftedFrom = null;
        _mouseGrab = null;
        if (GlowEffect is not null)
        {
            GlowEffect.Enabled = false;
        }

        Draging = false;
        AttachedParticle?.Object.SetActive(true);
        if (GetComponent<AudioSource>() is { IsPlaying: true } source)
        {
            source.Stop();
        }

        if (IsImageHidden && SpriteRenderer is not null)
        {
            SpriteRenderer.Enabled = false;
        }

        SaveManager.Instance?.ChangeSettled();
    }

    /// <summary>While this held item stays over the bin, the bin's lid stays open.</summary>
    protected override void OnTriggerStay(BoxCollider2D other)
    {
        if (Draging && other.Object.Tag == "Bin")
        {
            other.Object.GetComponent<Animator>()?.Play("BinOpen", restart: false);
        }
    }

    private void OpenControlPanel()
    {
        if (ItemAddon is null)
        {
            return;
        }

        var panel = World.CreateFrom(ItemAddon);
        if (panel.GetComponentInChildren<Addon>(includeInactive: true) is { } addon)
        {
            addon._item = Object;
        }
    }

    /// <summary>A burst and a random cheer, for a tutorial step done.</summary>
    private static void Cheer()
    {
        var emitter = ParticleEmitter.Instance;
        if (emitter is null)
        {
            return;
        }

        emitter.PlaySingleParticle(0);
        emitter.PlayOneOf(emitter.VoiceOverSource, emitter.SingleParticleVoiceOver);
    }
}
