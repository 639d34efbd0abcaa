using System.Numerics;
using Brimblewood.Engine.Diagnostics;
using Brimblewood.Engine.Input;
using Brimblewood.Engine.Rendering;

namespace Brimblewood.Desktop.Recording;

/// <summary>
/// Writes a session's input as a recording that <see cref="RecordingPlayer"/>
/// plays back. The host reports the devices' state once per frame; the
/// recorder writes what changed: a button or finger going down or up, a
/// pointer that moved, the wheel, a key that went down with the modifiers held
/// (a key held for several frames is recorded as one press, since the game
/// reacts to the press; a modifier is recorded only with the key it changes).
/// Each frame's
/// lines are flushed, so a crash keeps the recording up to it.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly TextWriter _writer;
    private readonly bool _ownsWriter;
    private readonly DebugLog? _log;
    private readonly Dictionary<int, Vector2> _touches = [];
    private readonly HashSet<Key> _keys = [];
    private readonly List<InputEvent> _frameEvents = [];
    private Vector2? _mouse;
    private bool _mouseHeld;
    private bool _rightHeld;
    private int _lastFrame = -1;
    private bool _warnedOddFinger;
    private bool _failed;

    public InputRecorder(TextWriter writer, DebugLog? log = null, bool ownsWriter = false)
    {
        _writer = writer;
        _log = log;
        _ownsWriter = ownsWriter;
    }

    /// <summary>A recorder writing a new file (its folder made if needed); null, with a log line, when the file cannot be made.</summary>
    public static InputRecorder? TryCreate(string path, DebugLog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var writer = new StreamWriter(full, append: false) { NewLine = "\n" };
            log.Info($"Recording input to \"{full}\".");
            return new InputRecorder(writer, log, ownsWriter: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The input recording \"{path}\" could not be created: {ex.Message}; this session is not recorded.");
            return null;
        }
    }

    /// <summary>
    /// Records the state the engine sees in <paramref name="frame"/>: report it
    /// before stepping, with the world's frame count plus one. Frames must rise;
    /// a frame reported twice is ignored.
    /// </summary>
    public void RecordFrame(int frame, FrameInput input)
    {
        if (frame <= _lastFrame || _failed)
        {
            return;
        }

        if (frame > InputRecording.LastFrame)
        {
            // Lines past it could not be replayed; the recording keeps what can.
            _log?.Warning($"The input recording stops at frame {InputRecording.LastFrame}, the last a recording can replay.");
            _failed = true;
            return;
        }

        _lastFrame = frame;
        _frameEvents.Clear();
        RecordMouse(frame, input);
        RecordTouches(frame, input.Touches);
        RecordKeys(frame, input.KeysHeld);
        if (_frameEvents.Count > 0)
        {
            WriteFrame();
        }
    }

    public void Dispose()
    {
        if (_ownsWriter)
        {
            try
            {
                _writer.Dispose();
            }
            catch (IOException ex)
            {
                _log?.Error($"The input recording could not be finished: {ex.Message}");
            }
        }
    }

    private void RecordMouse(int frame, FrameInput input)
    {
        var position = Clamp(input.Mouse);
        if (input.MouseHeld && !_mouseHeld)
        {
            _frameEvents.Add(InputEvent.Down(frame, position));
        }
        else if (!input.MouseHeld && _mouseHeld)
        {
            _frameEvents.Add(InputEvent.Up(frame, position));
        }
        else if (_mouse != position)
        {
            _frameEvents.Add(InputEvent.Move(frame, position));
        }

        if (input.RightHeld != _rightHeld)
        {
            _frameEvents.Add(input.RightHeld ? InputEvent.RightDown(frame, position) : InputEvent.RightUp(frame, position));
        }

        if (input.WheelNotches != 0)
        {
            _frameEvents.Add(InputEvent.Wheel(frame, position, Math.Clamp(input.WheelNotches, -1000, 1000)));
        }

        _mouse = position;
        _mouseHeld = input.MouseHeld;
        _rightHeld = input.RightHeld;
    }

    private void RecordTouches(int frame, IReadOnlyDictionary<int, Vector2>? touches)
    {
        touches ??= new Dictionary<int, Vector2>();
        foreach (var (finger, last) in _touches.OrderBy(t => t.Key).ToArray())
        {
            if (!touches.ContainsKey(finger))
            {
                _frameEvents.Add(InputEvent.Up(frame, last, finger));
                _touches.Remove(finger);
            }
        }

        foreach (var (finger, raw) in touches.OrderBy(t => t.Key))
        {
            if (finger < 0)
            {
                WarnOddFinger(finger);
                continue;
            }

            var position = Clamp(raw);
            if (!_touches.TryGetValue(finger, out var before))
            {
                _frameEvents.Add(InputEvent.Down(frame, position, finger));
            }
            else if (before != position)
            {
                _frameEvents.Add(InputEvent.Move(frame, position, finger));
            }

            _touches[finger] = position;
        }
    }

    private void RecordKeys(int frame, IReadOnlyCollection<Key>? held)
    {
        held ??= [];
        var modifiers = ModifierKeys.Of(held);
        foreach (var key in held.Distinct().Order())
        {
            if (!_keys.Contains(key) && ModifierKeys.Of(key) == KeyModifiers.None)
            {
                _frameEvents.Add(InputEvent.Press(frame, key, modifiers));
            }
        }

        _keys.Clear();
        _keys.UnionWith(held);
    }

    private void WriteFrame()
    {
        try
        {
            foreach (var e in _frameEvents)
            {
                _writer.Write(RecordingLine.Format(e));
                _writer.Write('\n');
            }

            _writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // One log line, then the game goes on unrecorded rather than failing every frame.
            _failed = true;
            _log?.Error($"Writing the input recording failed: {ex.Message}; the rest of this session is not recorded.");
        }
    }

    /// <summary>A pointer just outside the picture (on the letterbox bars) is recorded on its edge, where a replay can use it.</summary>
    private static Vector2 Clamp(Vector2 p) => new(
        float.IsFinite(p.X) ? Math.Clamp(p.X, 0, Screen.DesignWidth) : 0,
        float.IsFinite(p.Y) ? Math.Clamp(p.Y, 0, Screen.DesignHeight) : 0);

    private void WarnOddFinger(int finger)
    {
        if (!_warnedOddFinger)
        {
            _warnedOddFinger = true;
            _log?.Warning($"Touch id {finger} cannot be recorded (ids start at 0); its touches are left out of the recording.");
        }
    }
}
