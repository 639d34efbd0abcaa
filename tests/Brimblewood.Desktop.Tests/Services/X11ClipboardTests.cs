/*
 * Puts a picture and a text on a real X clipboard through X11Clipboard and reads them back through
 * X11ClipboardReader. The tests cover the forms on offer, replies too large for one request, loss
 * of ownership, quitting, and a reader that vanishes halfway. Two attributes at the end decide
 * whether the tests that need a display are run or skipped. The test without a display uses a
 * plain Fact, so it runs everywhere.
 */
using System.Text;
using Brimblewood.Desktop.Services.Clipboard;
using Brimblewood.Desktop.Tests.Window;

namespace Brimblewood.Desktop.Tests.Services;

/// <summary>
/// The game holding a shared picture on the X clipboard, pasted by a program
/// of the test's own on a second connection. All in one class: the display's
/// clipboard is one, and these tests take turns at it.
/// </summary>
public class X11ClipboardTests
{
    /// <summary>
    /// The long dash and the flower lie outside Latin-1, so the STRING form has to differ from the
    /// UTF-8 forms.
    /// </summary>
    private const string Text = "Brimblewood – my cosy room ✿ https://store.example/apps/details?id=bw";

    private static string Display => Environment.GetEnvironmentVariable("DISPLAY")!;

    /// <summary>
    /// The size is also the random seed, so equal sizes give equal bytes and a test can call this
    /// again to get the expected picture. The signature overwrites the first eight bytes, so the
    /// size must be at least eight.
    /// </summary>
    private static byte[] Picture(int size)
    {
        var bytes = new byte[size];
        new Random(size).NextBytes(bytes);
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(bytes, 0);
        return bytes;
    }

    [X11Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Another_program_pastes_the_picture_whole_and_the_text_in_each_form(bool largerThanOneRequest)
    {
        using var reader = new X11ClipboardReader(Display);
        // With a limit of 262,140 bytes, for example, this makes 786,437 bytes: too many for one
        // request, and not a whole multiple of the limit.
        var picture = Picture(largerThanOneRequest ? 3 * reader.MaxRequestBytes + 17 : 2_000);
        using var clipboard = new X11Clipboard(Display);

        Assert.True(clipboard.TryCopy(picture, Text, out var failure), failure);

        var targets = reader.Read("TARGETS");
        Assert.NotNull(targets);
        Assert.Equal(reader.Atom("ATOM"), targets.Value.Type);
        // The holder may offer more forms than these, but not fewer.
        Assert.Superset(
            new HashSet<nuint>(new[] { "TARGETS", "image/png", "UTF8_STRING", "text/plain;charset=utf-8", "STRING" }.Select(reader.Atom)),
            new HashSet<nuint>(reader.Atoms(targets.Value.Bytes)));

        var png = reader.Read("image/png");
        Assert.NotNull(png);
        Assert.Equal((reader.Atom("image/png"), largerThanOneRequest), (png.Value.Type, png.Value.InPieces));
        // Reports the two lengths on a mismatch instead of printing large arrays.
        Assert.True(picture.AsSpan().SequenceEqual(png.Value.Bytes), $"{png.Value.Bytes.Length} bytes came back of {picture.Length}");

        foreach (var form in new[] { "UTF8_STRING", "text/plain;charset=utf-8" })
        {
            var utf8 = reader.Read(form);
            Assert.NotNull(utf8);
            Assert.Equal((reader.Atom(form), Text), (utf8.Value.Type, Encoding.UTF8.GetString(utf8.Value.Bytes)));
        }

        var latin1 = reader.Read("STRING");
        Assert.NotNull(latin1);
        // The dash turns into a hyphen, and the flower, which has no near equivalent, into a
        // question mark.
        Assert.Equal("Brimblewood - my cosy room ? https://store.example/apps/details?id=bw", Encoding.Latin1.GetString(latin1.Value.Bytes));
        Assert.Null(reader.Read("application/x-brimblewood-room"));
    }

    [X11Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_gives_the_clipboard_back_unless_another_program_copied_since(bool anotherCopiedSince)
    {
        using var reader = new X11ClipboardReader(Display);
        // There is no using here, because disposing is the step under test and is done by hand
        // below.
        var clipboard = new X11Clipboard(Display);
        Assert.True(clipboard.TryCopy(Picture(100), Text, out var failure), failure);
        var held = reader.Owner();
        Assert.NotEqual(0u, held);
        if (anotherCopiedSince)
        {
            reader.TakeClipboard();
            Assert.NotEqual(held, reader.Owner());
        }

        var before = reader.Owner();
        clipboard.Dispose();

        // The X server gives 0 as the owner when nobody holds the clipboard. If another program
        // took it, that owner must survive the game's quitting.
        Assert.Equal(anotherCopiedSince ? before : 0, reader.Owner());
    }

    [X11Fact]
    public void A_second_share_replaces_the_first_picture_even_after_another_program_copied()
    {
        using var reader = new X11ClipboardReader(Display);
        using var clipboard = new X11Clipboard(Display);
        Assert.True(clipboard.TryCopy(Picture(100), Text, out var failure), failure);
        reader.TakeClipboard();

        // Ownership was lost in between, so this copy has to claim the clipboard again as well as
        // swap the contents.
        Assert.True(clipboard.TryCopy(Picture(300), "second", out failure), failure);

        Assert.Equal(Picture(300), reader.Read("image/png")?.Bytes);
        Assert.Equal("second", Encoding.UTF8.GetString(reader.Read("UTF8_STRING")!.Value.Bytes));
    }

    [X11Fact]
    public void A_program_that_goes_away_mid_paste_leaves_the_game_running_and_the_next_paste_whole()
    {
        using var reader = new X11ClipboardReader(Display);
        var picture = Picture(3 * reader.MaxRequestBytes);
        using var clipboard = new X11Clipboard(Display);
        Assert.True(clipboard.TryCopy(picture, Text, out var failure), failure);

        // The holder writes the next piece into a window that is gone: the display answers with an
        // error, which by the library's default would end the game.
        new X11ClipboardReader(Display).AskAndGoAway("image/png");

        // X11Clipboard lives in the test's own process, so an unhandled display error would end
        // the whole test run before this line.
        Assert.Equal(picture, reader.Read("image/png")?.Bytes);
        Assert.Equal(Text, Encoding.UTF8.GetString(reader.Read("UTF8_STRING")!.Value.Bytes));
    }

    [Fact]
    public void Without_a_display_the_clipboard_says_so()
    {
        using var clipboard = new X11Clipboard(null);

        Assert.False(clipboard.TryCopy(Picture(100), Text, out var failure));
        Assert.Equal("there is no X display (DISPLAY is not set)", failure);
    }
}

/// <summary>A test that needs an X display and its client library: skipped without them, unless the window tests are required.</summary>
public sealed class X11FactAttribute : FactAttribute
{
    /// <summary>
    /// A null Skip lets the test run.
    /// </summary>
    public X11FactAttribute() => Skip = X11TheoryAttribute.NoX11Reason();
}

public sealed class X11TheoryAttribute : TheoryAttribute
{
    public X11TheoryAttribute() => Skip = NoX11Reason();

    /// <summary>
    /// The order matters: when the window tests are required, the answer is null at once, so a
    /// missing display makes the tests fail instead of being skipped. The library is tried only
    /// once DISPLAY is known to be set.
    /// </summary>
    internal static string? NoX11Reason() =>
        WindowFactAttribute.Required ? null
        : string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "No X display (run the tests under xvfb-run)."
        : !X11Native.IsLoadable() ? $"The X client library {X11Native.Library} is missing."
        : null;
}
