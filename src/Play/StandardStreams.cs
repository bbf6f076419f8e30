using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Play;

/// <summary>
/// Writers on the standard output and error. On Unix they write to the descriptors directly: the console's own
/// streams set up the terminal (its settings and capabilities) before their first write, which costs start-up
/// time and which a program that only writes lines does not need.
/// </summary>
/// <remarks>
/// Lines go out with plain writes, at the descriptor's shared offset, as every command-line program's do: a file
/// stream would write at an offset of its own and overwrite what other writers of the same open file (a shell
/// group's "&gt; log", the other standard stream sent to the same file) put there meanwhile. A reader that has
/// gone (a pipe into a program that stopped reading) or a descriptor that is closed ends the writing quietly, and
/// the run goes on. A closed descriptor is held on the null device, so no file the run opens later takes its
/// number and receives the lines.
/// </remarks>
public static class StandardStreams
{
    public static StreamWriter Output() => Writer(1, Console.OpenStandardOutput);

    public static StreamWriter Error() => Writer(2, Console.OpenStandardError);

    /// <summary>A writer of lines on an open descriptor (a pipe, a file, a terminal); the descriptor is not closed with it.</summary>
    public static StreamWriter OnDescriptor(int descriptor) => Lines(new DescriptorStream(descriptor, null));

    /// <summary>A writer of lines on an open handle (Unix); disposing it disposes the handle.</summary>
    public static StreamWriter OnHandle(SafeFileHandle handle) => Lines(new DescriptorStream((int)handle.DangerousGetHandle(), handle));

    private static StreamWriter Writer(int descriptor, Func<Stream> console) =>
        OperatingSystem.IsWindows() ? Lines(console()) : OnDescriptor(descriptor);

    private static StreamWriter Lines(Stream stream) => new(stream, new System.Text.UTF8Encoding(false)) { AutoFlush = true };

    private sealed class DescriptorStream : Stream
    {
        private const int GetFlags = 3; // F_GETFL
        private const int AccessModes = 3; // O_ACCMODE
        private const int ReadOnly = 0; // O_RDONLY
        private const int Interrupted = 4; // EINTR
        private const int WouldBlockLinux = 11, WouldBlockBsd = 35; // EAGAIN

        private readonly int descriptor;
        private readonly SafeFileHandle? owned;
        private bool gone;

        public DescriptorStream(int descriptor, SafeFileHandle? owned)
        {
            this.descriptor = descriptor;
            this.owned = owned;
            int flags = fcntl(descriptor, GetFlags);
            if (flags == -1)
            {
                gone = true;
                HoldOnNullDevice(descriptor);
            }
            // Taken by a file the runtime opened to read: the stream was closed when the process began.
            else if ((flags & AccessModes) == ReadOnly) gone = true;
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var spin = new SpinWait();
            while (!gone && buffer.Length > 0)
            {
                nint written = write(descriptor, ref MemoryMarshal.GetReference(buffer), buffer.Length);
                if (written >= 0)
                {
                    buffer = buffer[(int)written..];
                    continue;
                }
                int error = Marshal.GetLastPInvokeError();
                if (error == Interrupted) continue;
                // A descriptor left non-blocking by another program: the reader is slow, not gone.
                if (error is WouldBlockLinux or WouldBlockBsd)
                {
                    spin.SpinOnce();
                    continue;
                }
                // Broken pipe, closed or bad descriptor, full disk: nowhere left to write to.
                gone = true;
            }
        }

        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        private static void HoldOnNullDevice(int descriptor)
        {
            try
            {
                using SafeFileHandle nul = File.OpenHandle("/dev/null", FileMode.Open, FileAccess.Write);
                dup2((int)nul.DangerousGetHandle(), descriptor);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No null device: the number stays free, and nothing is written to it anyway.
            }
        }

        [DllImport("libc", SetLastError = true)]
        private static extern nint write(int fd, ref byte buffer, nint count);

        [DllImport("libc", SetLastError = true)]
        private static extern int fcntl(int fd, int command);

        [DllImport("libc", SetLastError = true)]
        private static extern int dup2(int from, int to);

        protected override void Dispose(bool disposing)
        {
            if (disposing) owned?.Dispose();
            base.Dispose(disposing);
        }
    }
}
