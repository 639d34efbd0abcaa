namespace Brimblewood.Engine.Imaging;

/// <summary>
/// The one failure <see cref="PngCodec.Decode"/> throws: the bytes are not a
/// picture the game can show (damaged, cut short, too large, not a PNG). The
/// message says why in plain words, fit for the log.
/// </summary>
public sealed class ImageDecodeException(string message) : Exception(message);
