/*
 * Feeds each row of window events, byte by byte, to a new WindowShown and compares IsMinimised
 * once at the end. A row is therefore a whole history, and its flag is the state after the last
 * event.
 */
using Brimblewood.Desktop.Hosting;

namespace Brimblewood.Desktop.Tests.Window;

public class WindowShownTests
{
    /// <summary>
    /// The empty row pins the starting state: a window that has had no event is not minimised.
    /// </summary>
    public static TheoryData<byte[], bool> Sequences => new()
    {
        { [], false },
        { [WindowShown.Minimized], true },
        { [WindowShown.Minimized, WindowShown.Restored], false },
        { [WindowShown.Minimized, WindowShown.Maximized], false },
        { [WindowShown.Minimized, WindowShown.Shown], false },
        { [WindowShown.Hidden], true },
        { [WindowShown.Hidden, WindowShown.Shown], false },
        // Focus, moves, sizes and exposures while minimised leave it minimised.
        { [WindowShown.Minimized, 12, 13, 4, 5, 6, 3], true },
        { [WindowShown.Restored, WindowShown.Minimized], true },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_window_counts_as_minimised_from_its_minimise_or_hide_event_until_it_is_restored_maximised_or_shown(byte[] events, bool minimised)
    {
        var window = new WindowShown();
        foreach (var e in events)
        {
            window.Read(e);
        }

        Assert.Equal(minimised, window.IsMinimised);
    }
}
