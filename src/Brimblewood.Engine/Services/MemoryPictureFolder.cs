namespace Brimblewood.Engine.Services;

/// <summary>A pictures folder kept in memory, for tests and headless runs; its clock is the one it is given.</summary>
public sealed class MemoryPictureFolder(TimeProvider? clock = null) : IPictureFolder
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;
    private readonly Dictionary<string, (byte[] Bytes, DateTime Written)> _files = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public string Root => "memory:pictures";

    public string FullPath(string name)
    {
        PictureNames.RequirePlain(name);
        return Root + "/" + name;
    }

    public IReadOnlyList<KeptPicture> List()
    {
        lock (_lock)
        {
            return PictureNames.NewestFirst(_files.Select(f => new KeptPicture(f.Key, f.Value.Written)));
        }
    }

    public byte[] Read(string name)
    {
        PictureNames.RequirePlain(name);
        lock (_lock)
        {
            return _files.TryGetValue(name, out var file)
                ? (byte[])file.Bytes.Clone()
                : throw new FileNotFoundException($"Could not find file '{FullPath(name)}'.", name);
        }
    }

    public string WriteNew(string baseName, ReadOnlySpan<byte> png)
    {
        lock (_lock)
        {
            foreach (var name in PictureNames.Candidates(baseName))
            {
                if (!_files.ContainsKey(name))
                {
                    _files[name] = (png.ToArray(), _clock.GetUtcNow().UtcDateTime);
                    return name;
                }
            }
        }

        throw new IOException($"Every name for \"{baseName}\" is taken.");
    }

    /// <summary>Puts bytes in the folder as they are, for tests of pictures the game did not write (a damaged one, say).</summary>
    public void Put(string name, byte[] bytes, DateTime writtenUtc)
    {
        PictureNames.RequirePlain(name);
        lock (_lock)
        {
            _files[name] = (bytes, writtenUtc);
        }
    }

    public void Delete(string name)
    {
        PictureNames.RequirePlain(name);
        lock (_lock)
        {
            _files.Remove(name);
        }
    }
}
