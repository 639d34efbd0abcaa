using System.Numerics;
using Brimblewood.Engine.Core;
using Brimblewood.Engine.Input;

namespace Brimblewood.Desktop.Recording;

/// <summary>
/// Feeds a recording into the engine's input, frame by frame. Call
/// <see cref="BeforeFrame"/> before every step: it applies the events of the
/// frame about to run (the world's frame count plus one), converted to engine
/// screen pixels at the screen's current size. A pointer stays where it was and
/// stays held between events; a key is pressed for its frame and released in
/// the next, its modifiers with it; the wheel turns over its point. The run is over 30 frames after the last event, so the game can
/// finish what the last touch started.
/// </summary>
public sealed class RecordingPlayer
{
    public const int FramesAfterLastEvent = 30;

    private readonly IReadOnlyList<InputEvent> _events;
    private readonly List<Key> _pressed = [];
    private int _next;
    private Vector2 _mouseDesign;
    private bool _mouseHeld;

    public RecordingPlayer(InputRecording recording)
    {
        _events = recording.Events;
        FinalFrame = recording.LastEventFrame + FramesAfterLastEvent;
    }

    /// <summary>The last frame the run plays; an empty recording still plays frames 0 to 29.</summary>
    public int FinalFrame { get; }

    /// <summary>True once the world has run <see cref="FinalFrame"/>.</summary>
    public bool IsFinished(World world) => world.Time.FrameCount >= FinalFrame;

    public void BeforeFrame(World world)
    {
        var frame = world.Time.FrameCount + 1;
        var input = world.Input;
        foreach (var key in _pressed)
        {
            input.SetKey(key, false);
        }

        _pressed.Clear();

        // Events of frames the host skipped are applied late rather than lost.
        for (; _next < _events.Count && _events[_next].Frame <= frame; _next++)
        {
            Apply(world, input, _events[_next]);
        }
    }

    private void Apply(World world, InputSystem input, InputEvent e)
    {
        Vector2? screen = e.Position is { } design ? DesignPixels.ToScreen(design, world.Screen) : null;
        switch (e.Type, e.Finger)
        {
            case (InputEventType.Key, _):
                foreach (var key in ModifierKeys.KeysFor(e.Modifiers).Append(e.Key!.Value))
                {
                    input.SetKey(key, true);
                    _pressed.Add(key);
                }

                break;
            case (InputEventType.Wheel, _):
                _mouseDesign = e.Position!.Value;
                input.SetMouse(DesignPixels.ToScreen(_mouseDesign, world.Screen), _mouseHeld);
                input.TurnWheel(e.Notches);
                break;
            case (_, null) when e.Button == MouseButton.Right:
                _mouseDesign = e.Position ?? _mouseDesign;
                input.SetMouse(DesignPixels.ToScreen(_mouseDesign, world.Screen), _mouseHeld);
                input.SetRightButton(e.Type == InputEventType.Down);
                break;
            case (InputEventType.Up, { } finger):
                input.ReleaseTouch(finger);
                break;
            case (_, { } finger):
                input.SetTouch(finger, screen!.Value);
                break;
            default:
                _mouseDesign = e.Position ?? _mouseDesign;
                _mouseHeld = e.Type switch
                {
                    InputEventType.Down => true,
                    InputEventType.Up => false,
                    _ => _mouseHeld,
                };
                input.SetMouse(DesignPixels.ToScreen(_mouseDesign, world.Screen), _mouseHeld);
                break;
        }
    }
}
