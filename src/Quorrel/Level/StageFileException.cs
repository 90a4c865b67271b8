namespace Quorrel.Level;

/// <summary>A stage file could not be read; <see cref="Exception.InnerException"/> holds the cause
/// (end of stream, repeated component type, bad payload, missing template).</summary>
public sealed class StageFileException : IOException
{
    public StageFileException(string message, int record, long offset, Exception inner) : base(message, inner)
    {
        Record = record;
        Offset = offset;
    }

    /// <summary>Index of the record being read, from 0.</summary>
    public int Record { get; }

    /// <summary>Byte offset at which that record starts.</summary>
    public long Offset { get; }
}
