using System.Runtime.InteropServices;

namespace Brimblewood.Desktop.Packaging;

/// <summary>
/// Makes the window system and sound libraries of a single-file copy of the game findable. Such a copy unpacks them
/// into a folder of its own at the start, where the runtime looks, but the window framework looks for them only
/// beside its own file (which a single-file copy does not have) and then by their plain names. Loading them first
/// from the unpacked folder answers those plain names with the libraries already loaded. In any other copy the
/// runtime's folders hold the very files the framework loads, so loading them first changes nothing.
/// </summary>
internal static class BundledLibraries
{
    private static readonly string[] Linux = ["libSDL2-2.0.so.0", "libopenal.so"];

    public static void Preload()
    {
        if (!OperatingSystem.IsLinux() || AppContext.GetData("NATIVE_DLL_SEARCH_DIRECTORIES") is not string searched)
        {
            return;
        }

        foreach (var folder in searched.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var library in Linux)
            {
                var path = Path.Combine(folder, library);
                if (File.Exists(path))
                {
                    // A failure is left to the framework, which says which library it could not load.
                    NativeLibrary.TryLoad(path, out _);
                }
            }
        }
    }
}
