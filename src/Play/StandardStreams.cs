using Microsoft.Win32.SafeHandles;

namespace Play;

/// <summary>
/// Writers on the standard output and error. On Unix they write to the descriptors directly: the console's own
/// streams set up the terminal (its settings and capabilities) before their first write, which costs start-up
/// time and which a program that only writes lines does not need. Like the console's streams, they stop writing
/// quietly once the reader has gone (a pipe into a program that stopped reading).
/// </summary>
public static class StandardStreams
{
    public static StreamWriter Output() => Writer(1, Console.OpenStandardOutput);

    public static StreamWriter Error() => Writer(2, Console.OpenStandardError);

    /// <summary>A writer of lines on an open handle (a pipe, a file, a terminal); disposing it disposes the handle.</summary>
    public static StreamWriter OnHandle(SafeFileHandle handle) => Lines(new DescriptorStream(handle));

    private static StreamWriter Writer(int descriptor, Func<Stream> console) =>
        OperatingSystem.IsWindows() ? Lines(console()) : OnHandle(new SafeFileHandle(descriptor, ownsHandle: false));

    private static StreamWriter Lines(Stream stream) => new(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };

    private sealed class DescriptorStream(SafeFileHandle handle) : Stream
    {
        private const int BrokenPipe = 32; // EPIPE

        private readonly FileStream file = new(handle, FileAccess.Write, bufferSize: 0);
        private bool readerGone;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (readerGone) return;
            try
            {
                file.Write(buffer);
            }
            catch (IOException e) when (e.HResult == BrokenPipe)
            {
                readerGone = true;
            }
        }

        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) file.Dispose();
            base.Dispose(disposing);
        }
    }
}
