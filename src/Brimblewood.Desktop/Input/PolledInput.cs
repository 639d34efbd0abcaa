using System.Collections.Concurrent;
using System.Numerics;
using Brimblewood.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Brimblewood.Desktop.Input;

/// <summary>
/// The stand-in when the event watch cannot be set up: the framework's own
/// once-per-frame look at the mouse and keyboard, turned into the same events.
/// Quick clicks and touches are not seen this way, which the log says once.
/// </summary>
internal sealed class PolledInput(ConcurrentQueue<DeviceEvent> events)
{
    private static readonly (Keys Device, Key Game)[] s_keys =
    [
        (Keys.Escape, Key.Escape), (Keys.Enter, Key.Enter), (Keys.Space, Key.Space), (Keys.F11, Key.F11),
        (Keys.LeftAlt, Key.LeftAlt), (Keys.RightAlt, Key.RightAlt),
    ];

    private MouseState _mouse;
    private KeyboardState _keyboard;

    /// <summary>Asks for a fullscreen switch: F11, or Enter with Alt held.</summary>
    public bool FullscreenToggled { get; private set; }

    public void Poll(bool windowActive)
    {
        var mouse = Mouse.GetState();
        var keyboard = windowActive ? Keyboard.GetState() : default;
        var at = new Vector2(mouse.X, mouse.Y);
        if (mouse.X != _mouse.X || mouse.Y != _mouse.Y)
        {
            events.Enqueue(new DeviceEvent(DeviceEventKind.MouseMove, at));
        }

        if (mouse.LeftButton != _mouse.LeftButton)
        {
            events.Enqueue(new DeviceEvent(mouse.LeftButton == ButtonState.Pressed ? DeviceEventKind.MouseDown : DeviceEventKind.MouseUp, at));
        }

        foreach (var (device, game) in s_keys)
        {
            var held = keyboard.IsKeyDown(device);
            if (held != _keyboard.IsKeyDown(device))
            {
                events.Enqueue(new DeviceEvent(held ? DeviceEventKind.KeyDown : DeviceEventKind.KeyUp, Key: game));
            }
        }

        var alt = keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt);
        FullscreenToggled = (keyboard.IsKeyDown(Keys.F11) && !_keyboard.IsKeyDown(Keys.F11))
            || (alt && keyboard.IsKeyDown(Keys.Enter) && !_keyboard.IsKeyDown(Keys.Enter));
        _mouse = mouse;
        _keyboard = keyboard;
    }
}
