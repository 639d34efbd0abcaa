using Brimblewood.Desktop.Input;

namespace Brimblewood.Desktop.Rendering;

/// <summary>
/// Waits until the graphics driver has carried out every drawing command sent
/// so far. The software renderer draws on worker threads of its own; taken
/// down while a frame is still being drawn, one of them can leave the others
/// waiting for it for ever and the window never closes. Finishing first leaves
/// nothing in flight.
/// </summary>
internal static unsafe class DrawingFinish
{
    /// <summary>Needs the window's graphics context current on this thread, as it is on the game's own.</summary>
    public static void Wait()
    {
        var finish = SdlNative.SDL_GL_GetProcAddress("glFinish");
        if (finish != IntPtr.Zero)
        {
            ((delegate* unmanaged[Cdecl]<void>)finish)();
        }
    }
}
