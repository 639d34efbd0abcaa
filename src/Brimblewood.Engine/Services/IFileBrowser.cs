namespace Brimblewood.Engine.Services;

/// <summary>The desktop's file browser, for showing the player where their pictures are.</summary>
public interface IFileBrowser
{
    /// <summary>Opens a folder (a full path) in the desktop's file browser.</summary>
    void OpenFolder(string folder);

    /// <summary>Opens the folder of a file (a full path) with the file selected where the desktop can, else the folder alone.</summary>
    void ShowFile(string file);
}

/// <summary>Remembers what it was asked to show, for tests and headless runs.</summary>
public sealed class RecordingFileBrowser : IFileBrowser
{
    private readonly List<string> _folders = [];
    private readonly List<string> _files = [];

    public IReadOnlyList<string> OpenedFolders => _folders;

    public IReadOnlyList<string> ShownFiles => _files;

    public void OpenFolder(string folder) => _folders.Add(folder);

    public void ShowFile(string file) => _files.Add(file);
}
