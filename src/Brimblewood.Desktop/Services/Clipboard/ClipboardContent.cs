using System.Text;

namespace Brimblewood.Desktop.Services.Clipboard;

/// <summary>What a share leaves on the clipboard: the picture's PNG bytes and the text, in each form a pasting program may ask for.</summary>
internal sealed record ClipboardContent(byte[] Png, string Text)
{
    public byte[] Utf8 { get; } = Encoding.UTF8.GetBytes(Text);

    /// <summary>The text for programs that take only Latin-1; a letter outside it becomes a question mark.</summary>
    public byte[] Latin1 { get; } = Encoding.Latin1.GetBytes(Text);
}
