using System.IO.Pipes;
using Microsoft.Win32.SafeHandles;
using Play;

/// <summary>The host's own writers on the standard streams, over a pipe as when its output is read by another program.</summary>
public sealed class StandardStreamsTests
{
    [Fact]
    public void LinesReachTheReader()
    {
        using var reader = new AnonymousPipeServerStream(PipeDirection.In, HandleInheritability.None);
        using (var writer = StandardStreams.OnHandle(new SafeFileHandle(reader.ClientSafePipeHandle.DangerousGetHandle(), ownsHandle: false)))
        {
            writer.WriteLine("start: seed=1");
            writer.WriteLine("päivä");
        }
        reader.DisposeLocalCopyOfClientHandle();
        Assert.Equal("start: seed=1\npäivä\n", new StreamReader(reader).ReadToEnd());
    }

    [Fact]
    public void AReaderThatHasGoneEndsTheOutputQuietly()
    {
        var reader = new AnonymousPipeServerStream(PipeDirection.In, HandleInheritability.None);
        using var writer = StandardStreams.OnHandle(new SafeFileHandle(reader.ClientSafePipeHandle.DangerousGetHandle(), ownsHandle: false));
        writer.WriteLine("first");
        reader.Dispose(); // the reading end closed: a program that stopped reading
        for (int i = 0; i < 100; i++) writer.WriteLine(new string('x', 1000));
    }
}
