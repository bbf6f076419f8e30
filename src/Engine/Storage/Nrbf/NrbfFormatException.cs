namespace Engine;

/// <summary>
/// The one error of the stream reader: the bytes are not a stream of the expected record, break a size limit,
/// or name a class that is not allowed. Whatever went wrong inside the decoder is wrapped in it.
/// </summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException(string message) : base(message) { }

    public NrbfFormatException(string message, Exception inner) : base(message, inner) { }
}
