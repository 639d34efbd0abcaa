using System.Collections.Concurrent;
using System.Numerics;
using Brimblewood.Desktop.Recording;
using Brimblewood.Desktop.Rendering;
using Brimblewood.Engine.Input;

namespace Brimblewood.Desktop.Input;

/// <summary>
/// Hands the devices' events to the engine's input at the start of each frame,
/// in the order they happened. The engine sees the input once per frame, so a
/// button, finger or key that changes twice within one frame (a quick click)
/// keeps its second change, and everything after it, for the next frame:
/// every press is seen held for at least one frame and no click is lost.
/// Positions go through the letterbox into the design picture, so the bars
/// around it lead nowhere odd and a resized window keeps working.
/// </summary>
public sealed class DeviceInput
{
    private const int Mouse = InputSystem.MouseFingerId;

    /// <summary>The right button's slot among the pointers changed this frame (fingers are 0 and up).</summary>
    private const int RightButton = -2;

    private readonly ConcurrentQueue<DeviceEvent> _queue;
    private readonly HashSet<int> _changedPointers = [];
    private readonly HashSet<Key> _changedKeys = [];
    private readonly Dictionary<long, int> _fingerIds = [];
    private readonly SortedDictionary<int, Vector2> _fingers = [];
    private readonly HashSet<Key> _keys = [];
    private readonly List<int> _released = [];
    private Vector2 _mouseWindow;
    private bool _mouseHeld;
    private bool _rightHeld;
    private int _wheelNotches;

    public DeviceInput(ConcurrentQueue<DeviceEvent> queue) => _queue = queue;

    /// <summary>Applies the waiting events that this frame can take, then reports the devices' state to the engine.</summary>
    public void Apply(InputSystem input, Letterbox letterbox, Vector2 windowSize)
    {
        _changedPointers.Clear();
        _changedKeys.Clear();
        _released.Clear();
        _wheelNotches = 0;
        while (_queue.TryPeek(out var e) && CanApplyThisFrame(e))
        {
            _queue.TryDequeue(out _);
            Take(e);
        }

        input.SetMouse(letterbox.WindowToEngine(_mouseWindow), _mouseHeld);
        input.SetRightButton(_rightHeld);
        if (_wheelNotches != 0)
        {
            input.TurnWheel(_wheelNotches);
        }
        foreach (var (finger, normalised) in _fingers)
        {
            input.SetTouch(finger, letterbox.WindowToEngine(normalised * windowSize));
        }

        foreach (var finger in _released)
        {
            input.ReleaseTouch(finger);
        }

        foreach (var key in _changedKeys)
        {
            input.SetKey(key, _keys.Contains(key));
        }
    }

    /// <summary>What the engine was told this frame, in design pixels, for the input recording.</summary>
    public FrameInput Snapshot(Letterbox letterbox, Vector2 windowSize) => new(
        letterbox.WindowToDesign(_mouseWindow),
        _mouseHeld,
        _fingers.ToDictionary(f => f.Key, f => letterbox.WindowToDesign(f.Value * windowSize)),
        _keys.ToArray(),
        _rightHeld,
        _wheelNotches);

    private bool CanApplyThisFrame(DeviceEvent e) => e.Kind switch
    {
        DeviceEventKind.MouseDown or DeviceEventKind.MouseUp => !_changedPointers.Contains(Mouse),
        DeviceEventKind.RightDown or DeviceEventKind.RightUp => !_changedPointers.Contains(RightButton),
        DeviceEventKind.FingerDown or DeviceEventKind.FingerUp => !_fingerIds.TryGetValue(e.Finger, out var id) || !_changedPointers.Contains(id),
        DeviceEventKind.KeyDown or DeviceEventKind.KeyUp => !_changedKeys.Contains(e.Key),
        _ => true,
    };

    private void Take(DeviceEvent e)
    {
        switch (e.Kind)
        {
            case DeviceEventKind.MouseMove:
                _mouseWindow = e.Position;
                break;
            case DeviceEventKind.MouseDown when _fingers.Count > 0:
                // A touch screen also drives the system pointer; the finger already stands for this press.
                break;
            case DeviceEventKind.MouseDown or DeviceEventKind.MouseUp:
                Press(ref _mouseHeld, e.Kind == DeviceEventKind.MouseDown, Mouse, e.Position);
                break;
            case DeviceEventKind.RightDown or DeviceEventKind.RightUp:
                Press(ref _rightHeld, e.Kind == DeviceEventKind.RightDown, RightButton, e.Position);
                break;
            case DeviceEventKind.Wheel:
                _wheelNotches += e.Notches;
                break;
            case DeviceEventKind.FingerDown or DeviceEventKind.FingerMove:
                var id = FingerId(e.Finger);
                if (!_fingers.ContainsKey(id))
                {
                    _changedPointers.Add(id);
                }

                _fingers[id] = e.Position;
                break;
            case DeviceEventKind.FingerUp:
                if (_fingerIds.Remove(e.Finger, out var gone))
                {
                    _fingers.Remove(gone);
                    _changedPointers.Add(gone);
                    _released.Add(gone);
                }

                break;
            case DeviceEventKind.KeyDown or DeviceEventKind.KeyUp:
                var held = e.Kind == DeviceEventKind.KeyDown;
                if (held ? _keys.Add(e.Key) : _keys.Remove(e.Key))
                {
                    _changedKeys.Add(e.Key);
                }

                break;
        }
    }

    /// <summary>A mouse button goes down or up where the mouse is; a change is one for this frame.</summary>
    private void Press(ref bool held, bool down, int slot, Vector2 at)
    {
        _mouseWindow = at;
        if (down != held)
        {
            held = down;
            _changedPointers.Add(slot);
        }
    }

    /// <summary>
    /// The system's finger ids are large arbitrary numbers; the game sees 0, 1, 2…,
    /// the lowest free one first (not one that was lifted in this very frame).
    /// </summary>
    private int FingerId(long systemId)
    {
        if (_fingerIds.TryGetValue(systemId, out var id))
        {
            return id;
        }

        id = 0;
        while (_fingers.ContainsKey(id) || _fingerIds.ContainsValue(id) || _changedPointers.Contains(id))
        {
            id++;
        }

        _fingerIds[systemId] = id;
        return id;
    }
}
