namespace Brimblewood.Store;

/// <summary>
/// The numbers the record file stores beside its two lists (their capacities
/// and modification counters). An undo puts back the ones the record had
/// before the change and a redo the ones it had after, so undoing a visit's
/// edits and redoing them writes the record byte for byte as it was.
/// </summary>
public readonly record struct RecordCounters(int NameCapacity, int NameVersion, int FlagCapacity, int FlagVersion)
{
    public static RecordCounters Of(ObjectData record) =>
        new(record.name.Capacity, record.name.Version, record.IsFlip.Capacity, record.IsFlip.Version);

    internal void PutInto(ObjectData record)
    {
        record.name.PutCounters(NameCapacity, NameVersion);
        record.IsFlip.PutCounters(FlagCapacity, FlagVersion);
    }
}
