namespace Brimblewood.Store;

/// <summary>Record and type codes of the binary object format that the record file is written in.</summary>
internal static class Nrbf
{
    // Record types.
    public const byte SerializedStreamHeader = 0;
    public const byte SystemClassWithMembersAndTypes = 4;
    public const byte ClassWithMembersAndTypes = 5;
    public const byte BinaryObjectString = 6;
    public const byte MemberReference = 9;
    public const byte ObjectNull = 10;
    public const byte MessageEnd = 11;
    public const byte BinaryLibrary = 12;
    public const byte ObjectNullMultiple256 = 13;
    public const byte ObjectNullMultiple = 14;
    public const byte ArraySinglePrimitive = 15;
    public const byte ArraySingleString = 17;

    // Binary types of class members.
    public const byte TypePrimitive = 0;
    public const byte TypeString = 1;
    public const byte TypeObject = 2;
    public const byte TypeSystemClass = 3;
    public const byte TypeClass = 4;
    public const byte TypeObjectArray = 5;
    public const byte TypeStringArray = 6;
    public const byte TypePrimitiveArray = 7;

    // Primitive types.
    public const byte Boolean = 1;
    public const byte Int32 = 8;

    /// <summary>The game's own assembly as the record file names it.</summary>
    public const string LibraryName = "Brimblewood, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public const string RecordClassName = "ObjectData";

    private const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string ListOfText = "System.Collections.Generic.List`1[[System.String, " + CoreLibrary + "]]";

    public const string ListOfFlags = "System.Collections.Generic.List`1[[System.Boolean, " + CoreLibrary + "]]";
}
