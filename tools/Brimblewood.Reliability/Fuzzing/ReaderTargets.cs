namespace Brimblewood.Reliability.Fuzzing;

/// <summary>The four readers of stored files, by the names the command line uses.</summary>
public static class ReaderTargets
{
    public static IReadOnlyDictionary<string, Func<ReaderTarget>> ByName { get; } = new Dictionary<string, Func<ReaderTarget>>(StringComparer.Ordinal)
    {
        ["record"] = () => new RecordFileTarget(),
        ["transforms"] = () => new TransformsFileTarget(),
        ["settings"] = () => new SettingsFileTarget(),
        ["picture"] = () => new PictureFileTarget(),
    };
}
