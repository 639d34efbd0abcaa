namespace Brimblewood.Reliability.Fuzzing;

public enum FindingKind
{
    /// <summary>Something other than the documented failure came out of the reader.</summary>
    Exception,

    /// <summary>One input took longer than the time limit, every time it was tried.</summary>
    Slow,

    /// <summary>The reader never came back from one input.</summary>
    Hang,

    /// <summary>The reader allocated more than the bound for the input's size.</summary>
    Allocation,

    /// <summary>The reader's peak memory rose more than the bound for the input's size.</summary>
    PeakMemory,

    /// <summary>What was read did not survive its round trip.</summary>
    Invariant,

    /// <summary>The room opened over the damaged file without an item the damage left untouched, and nothing said why.</summary>
    Lost,

    /// <summary>Opening the room over the damaged file threw, or a part of the game failed on the way.</summary>
    RoomFault,
}

/// <summary>A fault the fuzzer found: what kind, what happened, and the (shrunk) input that shows it.</summary>
public sealed record FuzzFinding(string Reader, FindingKind Kind, string Detail, byte[] Input)
{
    public string InputHex => Convert.ToHexString(Input);

    public override string ToString() =>
        $"{Reader}: {Kind}: {Detail} (input of {Input.Length} bytes: {(Input.Length <= 256 ? InputHex : InputHex[..512] + "…")})";
}
