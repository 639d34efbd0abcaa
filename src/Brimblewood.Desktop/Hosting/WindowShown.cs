namespace Brimblewood.Desktop.Hosting;

/// <summary>
/// Whether the window is minimised, followed from the window system's window
/// events as they are queued (they may arrive on another thread than the
/// game's). Minimising or hiding the window sets it; restoring, maximising or
/// showing it again clears it.
/// </summary>
internal sealed class WindowShown
{
    // The window event kinds of the window system library.
    public const byte Shown = 1;
    public const byte Hidden = 2;
    public const byte Minimized = 7;
    public const byte Maximized = 8;
    public const byte Restored = 9;

    private volatile bool _minimised;

    public bool IsMinimised => _minimised;

    /// <summary>Takes one window event by its kind; other kinds change nothing.</summary>
    public void Read(byte windowEvent)
    {
        switch (windowEvent)
        {
            case Minimized or Hidden:
                _minimised = true;
                break;
            case Restored or Maximized or Shown:
                _minimised = false;
                break;
        }
    }
}
