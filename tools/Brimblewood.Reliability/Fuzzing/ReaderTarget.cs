namespace Brimblewood.Reliability.Fuzzing;

/// <summary>What reading one input came to: a short kind of outcome (for steering the fuzzer) and what was read.</summary>
public sealed record ReadResult(string Outcome, object? Value = null);

/// <summary>
/// One of the game's readers of stored files, as the fuzzer drives it: the good
/// files it starts from (made by the game's own writers), how to read bytes the
/// way the game does, which failure the reader is documented to give, and what
/// must hold afterwards.
/// </summary>
public abstract class ReaderTarget
{
    public abstract string Name { get; }

    /// <summary>Files the game itself writes: the fuzzer's starting corpus. Each must read without complaint.</summary>
    public abstract IReadOnlyList<byte[]> Seeds();

    /// <summary>Words of the format, dropped into damaged files.</summary>
    public virtual IReadOnlyList<byte[]> Tokens => [];

    /// <summary>Where the fields that say how long or how many lie in this file, as far as it can be walked.</summary>
    public virtual IReadOnlyList<NumberField> FieldsOf(byte[] file) => [];

    /// <summary>True when <see cref="Repair"/> can make a damaged file pass the format's own checksums.</summary>
    public virtual bool CanRepair => false;

    /// <summary>Makes checksums right again, so the damage reaches past them into the reader.</summary>
    public virtual byte[] Repair(byte[] file) => file;

    /// <summary>Whether the reader's memory is also watched from outside (it works in memory the runtime does not count).</summary>
    public virtual bool WatchesPeakMemory => false;

    /// <summary>Which of a room's files this reader reads, for following damaged copies into the room; null for none.</summary>
    public virtual StoreFile? RoomFile => null;

    /// <summary>Anything set up before the read, outside what is measured (a data folder holding the file).</summary>
    public virtual object? Prepare(byte[] file) => null;

    /// <summary>Reads the bytes as the game does. Only the documented failure may come out of it.</summary>
    public abstract ReadResult Read(byte[] file, object? prepared);

    /// <summary>The failure the reader is documented to give for a damaged file; anything else escaping is a fault.</summary>
    public virtual bool IsDocumentedFailure(Exception exception) => false;

    /// <summary>Checked after a read, unmeasured: what was read must survive a round trip. Null when all is well.</summary>
    public virtual string? CheckAfter(byte[] file, object? prepared, ReadResult result) => null;

    /// <summary>
    /// Memory the file's own content justifies beyond the fixed bound (a picture
    /// that really is large); asked only when the fixed bound was passed.
    /// </summary>
    public virtual long Allowance(byte[] file, ReadResult? result) => 0;

    /// <summary>
    /// The kind of an outcome text: its plain lower-case words, each once, in
    /// order. Numbers, names and the bytes a message quotes from the damaged
    /// file (which may hold anything, quotes too) fall away, so "entry "x" at
    /// byte 17 has an impossible length" is one kind whatever the entry and byte.
    /// </summary>
    public static string Kind(string text)
    {
        var words = new SortedSet<string>(StringComparer.Ordinal);
        var start = -1;
        for (var i = 0; i <= text.Length; i++)
        {
            var isLetter = i < text.Length && char.IsAsciiLetter(text[i]);
            if (isLetter && start < 0)
            {
                start = i;
            }
            else if (!isLetter && start >= 0)
            {
                var word = text[start..i];
                var bounded = (start == 0 || !char.IsAsciiDigit(text[start - 1])) && (i == text.Length || !char.IsAsciiDigit(text[i]));
                if (word.Length >= 3 && bounded && word.All(char.IsAsciiLetterLower))
                {
                    words.Add(word);
                }

                start = -1;
            }
        }

        return string.Join(' ', words.Take(24));
    }
}
