using System.Collections;
using System.Numerics;
using Brimblewood.Engine.Audio;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Physics;
using Brimblewood.Engine.Rendering;
using Brimblewood.Engine.Toolkit;

namespace Brimblewood.Menu;

/// <summary>A sprite button's event: <paramref name="source"/> is the button that raises it.</summary>
public delegate void ButtonHandlerDelegate(SpriteButton source);

/// <summary>
/// A push-button drawn with a toolkit sprite in the world rather than as a
/// widget, hit through a box collider seen by its camera. While held it grows
/// a little (in real time, so a paused game does not freeze it), shows its
/// "down" look and plays its down sound; leaving it while held gives the "up"
/// look and sound; letting go on it shows the "pressed" look, plays the pressed
/// sound, sends its message with its number to the target, and raises its
/// events. Presses over a widget or on a button hidden behind another collider
/// are ignored, and so is a release over a widget. One press at a time, which
/// follows the finger that made it. The mouse resting on it (not pressing)
/// lifts it a little, <see cref="HoverScale"/>, so the player sees it can be
/// pressed; a press starts from its rest size.
/// </summary>
public sealed class SpriteButton : Component
{
    private const float PressRayLength = 1e8f;
    private const float InFrontMargin = 0.01f;

    /// <summary>The size, against its rest size, of a button the mouse rests on.</summary>
    public const float HoverScale = 1.04f;

    /// <summary>Turns pointer positions into rays; found at start when not set.</summary>
    public Camera? viewCamera;

    public string buttonDownSprite = "button_down";

    public string buttonUpSprite = "button_up";

    public string buttonPressedSprite = "button_up";

    /// <summary>−1 = no change of look.</summary>
    public int buttonDownSpriteId = -1;

    public int buttonUpSpriteId = -1;

    public int buttonPressedSpriteId = -1;

    public AudioClip? buttonDownSound;

    public AudioClip? buttonUpSound;

    public AudioClip? buttonPressedSound;

    /// <summary>Receives the release message; it is switched on first.</summary>
    public SceneObject? targetObject;

    public string messageName = string.Empty;

    public int msgNo;

    /// <summary>The button's own toolkit sprite, taken at start.</summary>
    public ToolkitSprite? sprite;

    /// <summary>A press is being handled; no other press is taken meanwhile.</summary>
    [NotCopied]
    public bool buttonDown;

    /// <summary>Scale while held; exactly 1 turns the pulse off.</summary>
    public float targetScale = 1.1f;

    public float scaleTime = 0.05f;

    /// <summary>How long the pressed look stays after a release, in real time.</summary>
    public float pressedWaitTime = 0.3f;

    [NotCopied]
    private bool _reportedNoCamera;

    /// <summary>The rest size while the mouse rests on the button and lifts it; null otherwise.</summary>
    [NotCopied]
    private Vector3? _restScale;

    /// <summary>On release, after <see cref="ButtonUpEvent"/>.</summary>
    [field: NotCopied]
    public event ButtonHandlerDelegate? ButtonPressedEvent;

    /// <summary>Once a frame while held with the pointer on the button.</summary>
    [field: NotCopied]
    public event ButtonHandlerDelegate? ButtonAutoFireEvent;

    /// <summary>When the button goes down, and when the held pointer comes back onto it.</summary>
    [field: NotCopied]
    public event ButtonHandlerDelegate? ButtonDownEvent;

    /// <summary>When the held pointer leaves the button, and on release.</summary>
    [field: NotCopied]
    public event ButtonHandlerDelegate? ButtonUpEvent;

    /// <summary>Whether the pointer is over a widget of the running game, which then has the press.</summary>
    public static bool IsPointerOverUIObject() => GameRuntime.IsAttached && IsPointerOverUIObject(GameRuntime.World);

    /// <summary>Works the three sprite ids out from the names: −1 for an empty name, else the collection's id (0 for an unknown one).</summary>
    public void UpdateSpriteIds()
    {
        buttonDownSpriteId = IdOf(buttonDownSprite);
        buttonUpSpriteId = IdOf(buttonUpSprite);
        buttonPressedSpriteId = IdOf(buttonPressedSprite);
    }

    /// <summary>Plays the clip once on the button's audio source, over whatever it plays; silent without either.</summary>
    public void PlaySound(AudioClip? source)
    {
        if (source is not null && GetComponent<AudioSource>() is { } audio)
        {
            audio.PlayOneShot(source);
        }
    }

    /// <summary>Scales from <paramref name="startScale"/> to <paramref name="endScale"/> times the rest scale over <see cref="scaleTime"/> of real time.</summary>
    public IEnumerator coScale(Vector3 defaultScale, float startScale, float endScale)
    {
        var t0 = World.Time.RealTime;
        while (true)
        {
            var elapsed = World.Time.RealTime - t0;
            if (elapsed >= scaleTime)
            {
                Transform.LocalScale = defaultScale * endScale;
                yield break;
            }

            var t = Math.Clamp(elapsed / scaleTime, 0f, 1f);
            Transform.LocalScale = defaultScale * (startScale + (endScale - startScale) * t);
            yield return null;
        }
    }

    /// <summary>Waits <paramref name="seconds"/> of real time, checked once a frame.</summary>
    public IEnumerator LocalWaitForSeconds(float seconds)
    {
        var t0 = World.Time.RealTime;
        while (World.Time.RealTime - t0 < seconds)
        {
            yield return null;
        }
    }

    /// <summary>One press, from going down to the end of the pressed look; <paramref name="fingerId"/> −1 is the mouse.</summary>
    public IEnumerator coHandleButtonPress(int fingerId)
    {
        buttonDown = true;
        var buttonPressed = true;
        var defaultScale = Transform.LocalScale;
        if (targetScale != 1f)
        {
            yield return coScale(defaultScale, 1f, targetScale);
        }

        DownActions();

        while (FindPointer(fingerId, out var pointer))
        {
            var hit = HitsOwnCollider(pointer, float.PositiveInfinity, out _);
            if (buttonPressed && !hit)
            {
                if (targetScale != 1f)
                {
                    yield return coScale(defaultScale, targetScale, 1f);
                }

                PlaySound(buttonUpSound);
                Show(buttonUpSpriteId);
                Raise(ButtonUpEvent, nameof(ButtonUpEvent));
                buttonPressed = false;
            }
            else if (!buttonPressed && hit)
            {
                if (targetScale != 1f)
                {
                    yield return coScale(defaultScale, 1f, targetScale);
                }

                DownActions();
                buttonPressed = true;
            }

            if (buttonPressed)
            {
                Raise(ButtonAutoFireEvent, nameof(ButtonAutoFireEvent));
            }

            yield return null;
        }

        // Let go off the button, or over a widget: the press simply ends, in whatever scale and look it has.
        if (!buttonPressed || IsPointerOverUIObject(World))
        {
            buttonDown = false;
            yield break;
        }

        if (targetScale != 1f)
        {
            yield return coScale(defaultScale, targetScale, 1f);
        }

        PlaySound(buttonPressedSound);
        Show(buttonPressedSpriteId);
        if (targetObject is not null)
        {
            // Switched on first, so a receiver that was hidden is created before the number reaches it.
            targetObject.SetActive(true);
            targetObject.SendMessage(messageName, msgNo);
        }

        Raise(ButtonUpEvent, nameof(ButtonUpEvent));
        Raise(ButtonPressedEvent, nameof(ButtonPressedEvent));

        // A handler may have hidden the button, which ends its routines: finish at once then.
        if (Object.ActiveInHierarchy)
        {
            yield return LocalWaitForSeconds(pressedWaitTime);
        }

        Show(buttonUpSpriteId);
        buttonDown = false;
    }

    protected override void OnStart()
    {
        if (viewCamera is null)
        {
            viewCamera = GetComponentInParent<Camera>() ?? World.Toolkit.CurrentCamera ?? World.Cameras.Main;
        }

        sprite = GetComponent<ToolkitSprite>();
        if (sprite is not null)
        {
            UpdateSpriteIds();
        }

        if (GetComponent<BoxCollider>() is null)
        {
            // The new box takes its width and height from the sprite; a thin depth keeps buttons in front of one another distinct.
            var box = Object.AddComponent<BoxCollider>();
            box.Size = new Vector3(box.Size.X, box.Size.Y, 0.2f);
        }

        if ((buttonDownSound ?? buttonPressedSound ?? buttonUpSound) is not null && GetComponent<AudioSource>() is null)
        {
            Object.AddComponent<AudioSource>().PlayOnCreate = false;
        }
    }

    protected override void OnActivate() => buttonDown = false;

    protected override void OnDeactivate() => Lift(false);

    /// <summary>Looks for a press that begins on the button: touches first, then the mouse. Between presses, lifts it under the resting mouse.</summary>
    protected override void OnTick()
    {
        if (buttonDown)
        {
            return;
        }

        var overWidget = IsPointerOverUIObject(World);
        Lift(!overWidget && MouseRestsOn());
        if (overWidget)
        {
            return;
        }

        var input = World.Input;
        if (input.MultiTouchEnabled && input.TouchCount > 0)
        {
            foreach (var touch in input.Touches)
            {
                if (touch.Phase == TouchPhase.Began && IsFrontmostHit(touch.Position))
                {
                    Lift(false);
                    StartRoutine(coHandleButtonPress(touch.FingerId));
                    return;
                }
            }
        }

        if (input.GetMouseButtonDown(0))
        {
            var mouse = input.MousePosition;
            if (IsFrontmostHit(new Vector2(mouse.X, mouse.Y)))
            {
                Lift(false);
                StartRoutine(coHandleButtonPress(InputSystem.MouseFingerId));
            }
        }
    }

    private static bool IsPointerOverUIObject(World world) => world.Widgets.IsPointerOverWidget();

    private bool MouseRestsOn()
    {
        var input = World.Input;
        var mouse = input.MousePosition;
        return input.MouseInUse && !input.GetMouseButton(0) && IsFrontmostHit(new Vector2(mouse.X, mouse.Y));
    }

    private void Lift(bool on)
    {
        if (on && _restScale is null)
        {
            var rest = Transform.LocalScale;
            _restScale = rest;
            Transform.LocalScale = new Vector3(rest.X * HoverScale, rest.Y * HoverScale, rest.Z);
        }
        else if (!on && _restScale is { } rest)
        {
            _restScale = null;
            Transform.LocalScale = rest;
        }
    }

    /// <summary>The ray through the point hits this button, and no collider lies in front of it.</summary>
    private bool IsFrontmostHit(Vector2 screenPoint)
    {
        if (!HitsOwnCollider(screenPoint, PressRayLength, out var ray, out var hit))
        {
            return false;
        }

        return !World.Physics3D.Raycast(ray, out _, hit.Distance - InFrontMargin);
    }

    private bool HitsOwnCollider(Vector2 screenPoint, float maxDistance, out RaycastHit hit) =>
        HitsOwnCollider(screenPoint, maxDistance, out _, out hit);

    private bool HitsOwnCollider(Vector2 screenPoint, float maxDistance, out Ray ray, out RaycastHit hit)
    {
        ray = default;
        hit = default;
        if (viewCamera is not { IsAlive: true } camera)
        {
            if (!_reportedNoCamera)
            {
                _reportedNoCamera = true;
                World.Log.Error($"The sprite button \"{Name}\" has no camera to see the pointer through; it cannot be pressed.");
            }

            return false;
        }

        ray = camera.ScreenPointToRay(new Vector3(screenPoint, 0));
        return GetComponent<BoxCollider>() is { } own && own.Raycast(ray, maxDistance, out hit);
    }

    /// <summary>
    /// Where the pointer of this press is, while it is held: the mouse while its
    /// button is down, or the touch with this finger id until it ends.
    /// </summary>
    private bool FindPointer(int fingerId, out Vector2 position)
    {
        var input = World.Input;
        position = default;
        if (fingerId == InputSystem.MouseFingerId)
        {
            var mouse = input.MousePosition;
            position = new Vector2(mouse.X, mouse.Y);
            return input.GetMouseButton(0);
        }

        foreach (var touch in input.Touches)
        {
            if (touch.FingerId == fingerId)
            {
                position = touch.Position;
                return touch.Phase is not (TouchPhase.Ended or TouchPhase.Cancelled);
            }
        }

        return false;
    }

    private void DownActions()
    {
        PlaySound(buttonDownSound);
        Show(buttonDownSpriteId);
        Raise(ButtonDownEvent, nameof(ButtonDownEvent));
    }

    private void Show(int spriteId)
    {
        if (spriteId != -1)
        {
            sprite?.SetSprite(spriteId);
        }
    }

    private int IdOf(string name) => string.IsNullOrEmpty(name) ? -1 : sprite?.GetSpriteIdByName(name) ?? 0;

    /// <summary>Runs the handlers in the order they subscribed; one that fails is logged and the press goes on.</summary>
    private void Raise(ButtonHandlerDelegate? handlers, string eventName)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((ButtonHandlerDelegate)handler)(this);
            }
            catch (Exception ex)
            {
                World.Log.Error($"A {eventName} handler of the sprite button \"{Name}\" failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
