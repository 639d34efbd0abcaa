using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brimblewood.Desktop.Hosting;

namespace Brimblewood.Desktop.Input;

/// <summary>
/// Watches the window system's event queue directly. The window framework
/// polls the mouse and keyboard once per update (so a click shorter than a
/// frame is lost) and drops touch events entirely; a watch sees every button,
/// key and finger event as it is queued, and keeps them in order for the next
/// frame. Mouse events the system makes up from touches are left out: the
/// touches themselves arrive as fingers.
/// </summary>
internal sealed unsafe class SdlEventWatch : IDisposable
{
    private readonly ConcurrentQueue<DeviceEvent> _events;
    private GCHandle _self;

    private SdlEventWatch(ConcurrentQueue<DeviceEvent> events) => _events = events;

    /// <summary>Asks for a fullscreen switch: F11, or Enter with Alt held.</summary>
    public event Action? FullscreenToggled;

    /// <summary>Whether the window is minimised, as its window events say.</summary>
    public WindowShown Window { get; } = new();

    /// <summary>Starts watching; null (and the reason) when the library or its call cannot be reached.</summary>
    public static SdlEventWatch? TryStart(ConcurrentQueue<DeviceEvent> events, out string? failure)
    {
        var watch = new SdlEventWatch(events);
        try
        {
            watch._self = GCHandle.Alloc(watch);
            SdlNative.SDL_AddEventWatch(&OnEvent, GCHandle.ToIntPtr(watch._self));
            failure = null;
            return watch;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            watch._self.Free();
            failure = ex.Message;
            return null;
        }
    }

    public void Dispose()
    {
        if (_self.IsAllocated)
        {
            SdlNative.SDL_DelEventWatch(&OnEvent, GCHandle.ToIntPtr(_self));
            _self.Free();
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is SdlEventWatch watch)
            {
                watch.Read((byte*)sdlEvent);
            }
        }
        catch (Exception)
        {
            // Nothing may cross back into the native library; a malformed event is simply not seen.
        }

        return 1;
    }

    private void Read(byte* e)
    {
        var type = *(uint*)e;
        switch (type)
        {
            case SdlNative.WindowEvent:
                Window.Read(e[12]);
                break;
            case SdlNative.MouseMotion when *(uint*)(e + 12) != SdlNative.TouchMouseId:
                _events.Enqueue(new DeviceEvent(DeviceEventKind.MouseMove, new Vector2(*(int*)(e + 20), *(int*)(e + 24))));
                break;
            case SdlNative.MouseButtonDown or SdlNative.MouseButtonUp
                when *(uint*)(e + 12) != SdlNative.TouchMouseId && e[16] is SdlNative.LeftButton or SdlNative.RightButton:
                var down = type == SdlNative.MouseButtonDown;
                var kind = e[16] == SdlNative.LeftButton
                    ? down ? DeviceEventKind.MouseDown : DeviceEventKind.MouseUp
                    : down ? DeviceEventKind.RightDown : DeviceEventKind.RightUp;
                _events.Enqueue(new DeviceEvent(kind, new Vector2(*(int*)(e + 20), *(int*)(e + 24))));
                break;
            case SdlNative.MouseWheel when *(uint*)(e + 12) != SdlNative.TouchMouseId && *(int*)(e + 20) != 0:
                var notches = *(int*)(e + 20) * (*(uint*)(e + 24) == SdlNative.WheelFlipped ? -1 : 1);
                _events.Enqueue(new DeviceEvent(DeviceEventKind.Wheel, Notches: notches));
                break;
            case SdlNative.FingerDown or SdlNative.FingerMotion or SdlNative.FingerUp:
                var finger = type switch
                {
                    SdlNative.FingerDown => DeviceEventKind.FingerDown,
                    SdlNative.FingerUp => DeviceEventKind.FingerUp,
                    _ => DeviceEventKind.FingerMove,
                };
                _events.Enqueue(new DeviceEvent(finger, new Vector2(*(float*)(e + 24), *(float*)(e + 28)), Finger: *(long*)(e + 16)));
                break;
            case SdlNative.KeyDown or SdlNative.KeyUp:
                ReadKey(type == SdlNative.KeyDown, repeat: e[13] != 0, scancode: *(int*)(e + 16), symbol: *(int*)(e + 20), modifiers: *(ushort*)(e + 24));
                break;
        }
    }

    private void ReadKey(bool down, bool repeat, int scancode, int symbol, ushort modifiers)
    {
        if (repeat)
        {
            return;
        }

        if (down && (scancode == SdlNative.ScancodeF11
            || ((scancode is SdlNative.ScancodeReturn or SdlNative.ScancodeKeypadEnter) && (modifiers & SdlNative.AltModifiers) != 0)))
        {
            FullscreenToggled?.Invoke();
        }

        if ((SdlKeys.FromSymbol(symbol) ?? SdlKeys.FromScancode(scancode)) is { } k)
        {
            _events.Enqueue(new DeviceEvent(down ? DeviceEventKind.KeyDown : DeviceEventKind.KeyUp, Key: k));
        }
    }
}
