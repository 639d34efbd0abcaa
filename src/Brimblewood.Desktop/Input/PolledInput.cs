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
        (Keys.LeftControl, Key.LeftControl), (Keys.RightControl, Key.RightControl),
        (Keys.LeftShift, Key.LeftShift), (Keys.RightShift, Key.RightShift),
        (Keys.Tab, Key.Tab), (Keys.Delete, Key.Delete), (Keys.Back, Key.Backspace),
        (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
        (Keys.OemPlus, Key.Plus), (Keys.Add, Key.Plus), (Keys.OemMinus, Key.Minus), (Keys.Subtract, Key.Minus),
        (Keys.PageUp, Key.PageUp), (Keys.PageDown, Key.PageDown), (Keys.Home, Key.Home), (Keys.End, Key.End), (Keys.F1, Key.F1), (Keys.Apps, Key.Menu),
        .. Enumerable.Range(0, 26).Select(i => (Keys.A + i, Key.A + i)),
        .. Enumerable.Range(0, 10).Select(i => (Keys.D0 + i, Key.Digit0 + i)),
    ];

    /// <summary>The framework's wheel counts 120 to a notch.</summary>
    private const int WheelUnitsPerNotch = 120;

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

        if (mouse.RightButton != _mouse.RightButton)
        {
            events.Enqueue(new DeviceEvent(mouse.RightButton == ButtonState.Pressed ? DeviceEventKind.RightDown : DeviceEventKind.RightUp, at));
        }

        var notches = (mouse.ScrollWheelValue / WheelUnitsPerNotch) - (_mouse.ScrollWheelValue / WheelUnitsPerNotch);
        if (notches != 0)
        {
            events.Enqueue(new DeviceEvent(DeviceEventKind.Wheel, Notches: notches));
        }

        // Two device keys can stand for one game key (the two plus keys): the game key changes when the first of them does.
        var heldNow = new HashSet<Key>();
        var heldBefore = new HashSet<Key>();
        foreach (var (device, game) in s_keys)
        {
            if (keyboard.IsKeyDown(device))
            {
                heldNow.Add(game);
            }

            if (_keyboard.IsKeyDown(device))
            {
                heldBefore.Add(game);
            }
        }

        foreach (var game in heldNow.Except(heldBefore))
        {
            events.Enqueue(new DeviceEvent(DeviceEventKind.KeyDown, Key: game));
        }

        foreach (var game in heldBefore.Except(heldNow))
        {
            events.Enqueue(new DeviceEvent(DeviceEventKind.KeyUp, Key: game));
        }

        var alt = keyboard.IsKeyDown(Keys.LeftAlt) || keyboard.IsKeyDown(Keys.RightAlt);
        FullscreenToggled = (keyboard.IsKeyDown(Keys.F11) && !_keyboard.IsKeyDown(Keys.F11))
            || (alt && keyboard.IsKeyDown(Keys.Enter) && !_keyboard.IsKeyDown(Keys.Enter));
        _mouse = mouse;
        _keyboard = keyboard;
    }
}
