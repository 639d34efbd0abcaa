using System.Numerics;
using Brimblewood.Engine.Input;

namespace Brimblewood.Engine.Hosting;

/// <summary>Scripted input: what a test's fingers, mouse and keys do before the next frame.</summary>
public sealed partial class HeadlessHost
{
    private readonly List<Key> _keysToRelease = [];
    private Vector2 _mouse;
    private bool _mouseHeld;

    /// <summary>The mouse's left button (no finger) or finger N goes down at engine screen pixels.</summary>
    public void PointerDown(Vector2 screenPixels, int? finger = null) => Pointer(screenPixels, finger, held: true);

    /// <summary>The pointer moves; a mouse with its button up just hovers.</summary>
    public void PointerMove(Vector2 screenPixels, int? finger = null)
    {
        if (finger is { } id)
        {
            World.Input.SetTouch(id, screenPixels);
        }
        else
        {
            _mouse = screenPixels;
            World.Input.SetMouse(screenPixels, _mouseHeld);
        }
    }

    public void PointerUp(int? finger = null)
    {
        if (finger is { } id)
        {
            World.Input.ReleaseTouch(id);
        }
        else
        {
            Pointer(_mouse, null, held: false);
        }
    }

    /// <summary>Presses the key, with these modifiers held, for the next frame; all are released in the frame after.</summary>
    public void TapKey(Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        foreach (var modifier in ModifierKeys.KeysFor(modifiers))
        {
            World.Input.SetKey(modifier, true);
            _keysToRelease.Add(modifier);
        }

        World.Input.SetKey(key, true);
        _keysToRelease.Add(key);
    }

    /// <summary>The mouse's right button goes down or up where the mouse is (or moves there first).</summary>
    public void RightButton(bool held, Vector2? screenPixels = null)
    {
        if (screenPixels is { } at)
        {
            PointerMove(at);
        }

        World.Input.SetRightButton(held);
    }

    /// <summary>The wheel turns over a point by whole notches, positive away from the player.</summary>
    public void TurnWheel(Vector2 screenPixels, int notches)
    {
        PointerMove(screenPixels);
        World.Input.TurnWheel(notches);
    }

    private void Pointer(Vector2 screenPixels, int? finger, bool held)
    {
        if (finger is { } id)
        {
            World.Input.SetTouch(id, screenPixels);
            return;
        }

        _mouse = screenPixels;
        _mouseHeld = held;
        World.Input.SetMouse(screenPixels, held);
    }

    private void AfterStep()
    {
        foreach (var key in _keysToRelease)
        {
            World.Input.SetKey(key, false);
        }

        _keysToRelease.Clear();
    }
}
