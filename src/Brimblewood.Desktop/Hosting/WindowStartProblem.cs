using Brimblewood.Engine.Diagnostics;

namespace Brimblewood.Desktop.Hosting;

/// <summary>
/// What keeps the game's window from opening, said in one line a player can
/// act on. Without a display the window library would fall back to drawing
/// nowhere (an invisible window that plays on and exits as if all went well),
/// and without working graphics the framework stops with a stack trace: both
/// are told here instead, with the way to run the game without a window.
/// </summary>
public static class WindowStartProblem
{
    /// <summary>The line that ends each problem: what a test run or a server can use instead.</summary>
    public const string HeadlessHint = "--headless runs it without a window, for test runs";

    /// <summary>
    /// Why no window can be opened here, or null. Only Linux is asked: there a window needs
    /// an X11 or Wayland display, named by DISPLAY or WAYLAND_DISPLAY; elsewhere the desktop is always there.
    /// </summary>
    public static string? NoDisplay(Func<string, string?> environment, bool isLinux)
    {
        if (!isLinux || !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            return null;
        }

        return $"The game cannot open its window: there is no display (neither DISPLAY nor WAYLAND_DISPLAY is set). Start it from a desktop session; {HeadlessHint}.";
    }

    /// <summary>
    /// The window opened but its graphics device could not be made: no OpenGL that the game can draw with.
    /// The window library's own last word says most (the framework's exception only that it failed).
    /// </summary>
    public static string NoGraphics(string? libraryError, Exception failure)
    {
        var detail = string.IsNullOrWhiteSpace(libraryError) ? failure.Message : libraryError;
        return $"The game cannot open its window: there is no usable OpenGL graphics here ({LogText.OneLine(detail).TrimEnd('.', '!')}). Update or install the graphics driver; {HeadlessHint}.";
    }
}
