namespace Brimblewood.Desktop.Services.Clipboard;

/// <summary>A way to put a picture on the desktop's clipboard, with the share text beside it where the desktop takes both.</summary>
public interface IPictureClipboard
{
    /// <summary>Puts the PNG picture (and the text, where it can) on the clipboard; false with the reason when this desktop cannot.</summary>
    bool TryCopy(byte[] png, string text, out string? failure);
}

/// <summary>A way to put a text on the desktop's clipboard.</summary>
public interface ITextClipboard
{
    /// <summary>Puts the text on the clipboard; false with the reason when this desktop cannot.</summary>
    bool TryCopy(string text, out string? failure);
}
