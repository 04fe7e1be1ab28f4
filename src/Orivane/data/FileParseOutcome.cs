namespace Orivane.Data;

/// <summary>How the parse of one downloaded position or wind file ended.</summary>
public enum FileParseOutcome
{
    /// <summary>Every block or grid of the file was decoded.</summary>
    Complete,

    /// <summary>The body was empty; nothing was decoded.</summary>
    Empty,

    /// <summary>The file is of another format version; nothing was decoded.</summary>
    WrongVersion,

    /// <summary>The file ends inside a block or record; what was decoded before stays.</summary>
    Truncated,

    /// <summary>Handling the file threw part-way; what was stored before stays.</summary>
    Failed,
}
