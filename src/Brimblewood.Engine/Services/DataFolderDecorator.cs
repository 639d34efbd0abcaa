namespace Brimblewood.Engine.Services;

/// <summary>
/// A data folder that hands every call to another one; a subclass overrides
/// only what it changes (a folder that journals its writes, or one whose disk
/// fails in a chosen way).
/// </summary>
public abstract class DataFolderDecorator(IDataFolder inner) : IDataFolder
{
    protected IDataFolder Inner { get; } = inner;

    public virtual string Root => Inner.Root;

    public virtual string FullPath(string relativePath) => Inner.FullPath(relativePath);

    public virtual bool Exists(string relativePath) => Inner.Exists(relativePath);

    public virtual bool FolderExists(string relativePath) => Inner.FolderExists(relativePath);

    public virtual void CreateFolder(string relativePath) => Inner.CreateFolder(relativePath);

    public virtual byte[] ReadAllBytes(string relativePath) => Inner.ReadAllBytes(relativePath);

    public virtual byte[] ReadStart(string relativePath, int maxBytes, out bool cut) => Inner.ReadStart(relativePath, maxBytes, out cut);

    public virtual void WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes) => Inner.WriteAllBytes(relativePath, bytes);

    public virtual void Move(string fromPath, string toPath) => Inner.Move(fromPath, toPath);

    public virtual void Delete(string relativePath) => Inner.Delete(relativePath);

    public virtual IReadOnlyList<string> ListFiles(string relativeFolder) => Inner.ListFiles(relativeFolder);
}
