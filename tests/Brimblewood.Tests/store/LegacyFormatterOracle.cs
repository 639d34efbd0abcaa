using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Brimblewood.Tests.Store;

/// <summary>
/// The runtime's legacy object formatter, switched on in the tests only: what
/// it writes for a record of plain lists is what the record file must be, and
/// what it reads is what the file must mean.
/// </summary>
internal static class LegacyFormatterOracle
{
    public const string GameLibrary = "Brimblewood, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static byte[] Write(List<string> names, List<bool> flags, string library = GameLibrary)
    {
        var formatter = new BinaryFormatter { Binder = new AsRecord(library) };
        using var buffer = new MemoryStream();
        formatter.Serialize(buffer, new LegacyRecord { name = names, IsFlip = flags });
        return buffer.ToArray();
    }

    public static LegacyRecord Read(byte[] bytes)
    {
        var formatter = new BinaryFormatter { Binder = new AsRecord(GameLibrary) };
        return (LegacyRecord)formatter.Deserialize(new MemoryStream(bytes));
    }

    [Serializable]
    public sealed class LegacyRecord
    {
        // The member names are the file's.
        public List<string> name = [];
        public List<bool> IsFlip = [];
    }

    /// <summary>Names the test's class as the game's record class, in both directions.</summary>
    private sealed class AsRecord(string library) : SerializationBinder
    {
        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (serializedType == typeof(LegacyRecord))
            {
                assemblyName = library;
                typeName = "ObjectData";
                return;
            }

            assemblyName = null;
            typeName = null;
        }

        public override Type? BindToType(string assemblyName, string typeName) =>
            typeName == "ObjectData" ? typeof(LegacyRecord) : null;
    }
}
