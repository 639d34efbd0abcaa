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

    /// <summary>Presses the key for the next frame; it is released in the frame after.</summary>
    public void TapKey(Key key)
    {
        World.Input.SetKey(key, true);
        _keysToRelease.Add(key);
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
