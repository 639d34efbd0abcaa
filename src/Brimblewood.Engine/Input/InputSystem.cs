using System.Numerics;
using Brimblewood.Engine.Core;

namespace Brimblewood.Engine.Input;

/// <summary>
/// The input snapshot of the frame. The host reports what the devices do
/// (<see cref="SetMouse"/>, <see cref="SetTouch"/>, <see cref="SetKey"/> …)
/// whenever it likes; at the start of each frame the snapshot is taken and the
/// touch phases and the pressed/released edges are worked out from the last one.
/// While the left mouse button is held the mouse also counts as one touch, with
/// the finger id <see cref="MouseFingerId"/>, so a control that asks for exactly
/// one touch works with a mouse. The right button, the wheel and the keys'
/// modifiers are the desktop's extras: they never count as a touch.
/// </summary>
public sealed class InputSystem : FrameSystem
{
    public const int MouseFingerId = -1;

    private readonly SortedDictionary<int, DeviceTouch> _deviceTouches = [];
    private readonly HashSet<Key> _deviceKeys = [];
    private readonly List<Touch> _touches = [];
    private readonly Dictionary<int, Vector2> _previousTouches = [];
    private readonly HashSet<Key> _keys = [];
    private readonly HashSet<Key> _previousKeys = [];
    private Vector2 _deviceMouse;
    private bool _deviceMouseHeld;
    private bool _deviceRightHeld;
    private int _deviceWheel;
    private bool _deviceMouseMovedLast;
    private bool _mouseHeld;
    private bool _previousMouseHeld;
    private bool _rightHeld;
    private bool _previousRightHeld;

    public InputSystem(World world)
        : base(world)
    {
    }

    public override int Order => -100;

    // ----- what the game reads -----

    public bool MultiTouchEnabled { get; set; } = true;

    public int TouchCount => _touches.Count;

    public IReadOnlyList<Touch> Touches => _touches;

    public Touch GetTouch(int index) => _touches[index];

    /// <summary>The pointer in screen pixels with z 0: the mouse, or on a touch screen the first touch.</summary>
    public Vector3 MousePosition { get; private set; }

    /// <summary>
    /// The mouse, not a finger, was the last pointer to move or press and no
    /// finger is down: the pointer hovers (buttons and items may show it), and
    /// a held item can stay under the point where it was grabbed.
    /// </summary>
    public bool MouseInUse { get; private set; }

    /// <summary>Whole notches the wheel turned this frame; positive is away from the player.</summary>
    public int WheelNotches { get; private set; }

    /// <summary>Button 0 (left, or a touch) or 1 (right) is held.</summary>
    public bool GetMouseButton(int button) => Held(button, current: true);

    /// <summary>The button went down this frame.</summary>
    public bool GetMouseButtonDown(int button) => Held(button, current: true) && !Held(button, current: false);

    /// <summary>The button went up this frame.</summary>
    public bool GetMouseButtonUp(int button) => !Held(button, current: true) && Held(button, current: false);

    public bool GetKey(Key key) => _keys.Contains(key);

    /// <summary>The modifier keys held in this frame.</summary>
    public KeyModifiers Modifiers => ModifierKeys.Of(_keys);

    /// <summary>The key went down this frame with exactly these modifiers held (Ctrl+Z is not Ctrl+Shift+Z).</summary>
    public bool GetKeyDown(Key key, KeyModifiers modifiers) => GetKeyDown(key) && Modifiers == modifiers;

    public bool GetKeyDown(Key key) => _keys.Contains(key) && !_previousKeys.Contains(key);

    public bool GetKeyUp(Key key) => !_keys.Contains(key) && _previousKeys.Contains(key);

    // ----- what the host reports -----

    public void SetMouse(Vector2 screenPixels, bool leftHeld)
    {
        if (screenPixels != _deviceMouse || leftHeld != _deviceMouseHeld)
        {
            _deviceMouseMovedLast = true;
        }

        _deviceMouse = screenPixels;
        _deviceMouseHeld = leftHeld;
    }

    public void SetRightButton(bool held)
    {
        _deviceMouseMovedLast |= held != _deviceRightHeld;
        _deviceRightHeld = held;
    }

    /// <summary>The wheel turned by whole notches (positive away from the player); turns before the next frame add up.</summary>
    public void TurnWheel(int notches)
    {
        _deviceWheel += notches;
        _deviceMouseMovedLast = true;
    }

    /// <summary>A finger is down at this position (it came down, moved or stayed).</summary>
    public void SetTouch(int fingerId, Vector2 screenPixels)
    {
        if (fingerId == MouseFingerId)
        {
            throw new ArgumentOutOfRangeException(nameof(fingerId), "That finger id stands for the mouse.");
        }

        if (!_deviceTouches.TryGetValue(fingerId, out var before) || before.Position != screenPixels)
        {
            _deviceMouseMovedLast = false;
        }

        _deviceTouches[fingerId] = new DeviceTouch(screenPixels, Cancelled: false);
    }

    public void ReleaseTouch(int fingerId) => _deviceTouches.Remove(fingerId);

    /// <summary>The system took the finger away (for example a gesture of the desktop); reported as cancelled once.</summary>
    public void CancelTouch(int fingerId)
    {
        if (_deviceTouches.TryGetValue(fingerId, out var touch))
        {
            _deviceTouches[fingerId] = touch with { Cancelled = true };
        }
    }

    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            _deviceKeys.Add(key);
        }
        else
        {
            _deviceKeys.Remove(key);
        }
    }

    // ----- the snapshot -----

    protected internal override void BeginFrame()
    {
        _previousMouseHeld = _mouseHeld;
        _previousRightHeld = _rightHeld;
        _rightHeld = _deviceRightHeld;
        WheelNotches = _deviceWheel;
        _deviceWheel = 0;
        _previousKeys.Clear();
        _previousKeys.UnionWith(_keys);
        _keys.Clear();
        _keys.UnionWith(_deviceKeys);

        var current = new SortedDictionary<int, (Vector2 Position, bool Cancelled)>();
        foreach (var (id, touch) in _deviceTouches)
        {
            if (MultiTouchEnabled || current.Count == 0)
            {
                current[id] = (touch.Position, touch.Cancelled);
            }
        }

        if (_deviceMouseHeld)
        {
            current[MouseFingerId] = (_deviceMouse, false);
        }

        _touches.Clear();
        foreach (var (id, (position, cancelled)) in current)
        {
            if (cancelled)
            {
                _touches.Add(new Touch(id, TouchPhase.Cancelled, position, Vector2.Zero));
            }
            else if (_previousTouches.TryGetValue(id, out var before))
            {
                var phase = before == position ? TouchPhase.Stationary : TouchPhase.Moved;
                _touches.Add(new Touch(id, phase, position, position - before));
            }
            else
            {
                _touches.Add(new Touch(id, TouchPhase.Began, position, Vector2.Zero));
            }
        }

        // Fingers that were down last frame and are gone now end in this frame, where they were.
        foreach (var (id, position) in _previousTouches)
        {
            if (!current.ContainsKey(id))
            {
                _touches.Add(new Touch(id, TouchPhase.Ended, position, Vector2.Zero));
            }
        }

        _touches.Sort(static (a, b) => a.FingerId.CompareTo(b.FingerId));

        _previousTouches.Clear();
        foreach (var (id, (position, cancelled)) in current)
        {
            if (!cancelled)
            {
                _previousTouches[id] = position;
            }
        }

        foreach (var id in _deviceTouches.Where(t => t.Value.Cancelled).Select(t => t.Key).ToArray())
        {
            _deviceTouches.Remove(id);
        }

        var realTouch = current.Where(t => t.Key != MouseFingerId && !t.Value.Cancelled).Select(t => (Vector2?)t.Value.Position).FirstOrDefault();
        _mouseHeld = _deviceMouseHeld || realTouch is not null;
        // In the frame a finger lifts, the pointer is where it lifted, so its release is judged there
        // (over the room or over a button), not where the mouse happens to rest.
        var lifted = _touches.Where(t => t.FingerId != MouseFingerId && t.Phase == TouchPhase.Ended).Select(t => (Vector2?)t.Position).FirstOrDefault();
        var pointer = _deviceMouseHeld ? _deviceMouse : realTouch ?? lifted ?? _deviceMouse;
        MousePosition = new Vector3(pointer, 0);
        MouseInUse = realTouch is null && (_deviceMouseMovedLast || _deviceMouseHeld);
    }

    private bool Held(int button, bool current) => button switch
    {
        0 => current ? _mouseHeld : _previousMouseHeld,
        1 => current ? _rightHeld : _previousRightHeld,
        _ => false,
    };

    private readonly record struct DeviceTouch(Vector2 Position, bool Cancelled);
}
