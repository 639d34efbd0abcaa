namespace Brimblewood.Engine.Services;

/// <summary>
/// A file of the data folder the game will not read or append to: a link that
/// leads out of the folder, something that is not a plain file (a FIFO, a
/// device, a folder), or a file far larger than the game ever writes. It is an
/// <see cref="IOException"/>, so every reader treats it as a file it cannot read.
/// </summary>
public sealed class RefusedFileException(string message) : IOException(message);
