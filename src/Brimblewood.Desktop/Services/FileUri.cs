using System.Text;

namespace Brimblewood.Desktop.Services;

/// <summary>
/// A file's address as the desktop's file manager takes it: "file://" and the
/// full path, every byte of its UTF-8 outside letters, digits, "-._~" and the
/// slashes written as %XX. A name with a space, a quote, a comma, '#' or '%'
/// then reaches the file manager as that name, and nothing in it can end the
/// argument it is carried in.
/// </summary>
public static class FileUri
{
    public static string For(string fullPath)
    {
        var uri = new StringBuilder("file://", fullPath.Length + 16);
        foreach (var b in Encoding.UTF8.GetBytes(fullPath))
        {
            if (b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9')
                or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~' or (byte)'/')
            {
                uri.Append((char)b);
            }
            else
            {
                uri.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return uri.ToString();
    }
}
