namespace Brimblewood.Engine.Audio;

/// <summary>What a source plays, so each kind can be made louder or softer on its own.</summary>
public enum AudioKind
{
    /// <summary>Short sounds of things and controls: pick-ups, sparkles, buttons.</summary>
    Effects = 0,

    /// <summary>Background music and ambience.</summary>
    Music = 1,

    /// <summary>Spoken cheers.</summary>
    Voice = 2,
}
