namespace Brimblewood.Store;

/// <summary>A stored file that does not hold what the game wrote: damaged, truncated or from elsewhere.</summary>
public sealed class StoreFormatException(string message) : Exception(message);
