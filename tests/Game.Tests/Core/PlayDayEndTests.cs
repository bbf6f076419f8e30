using System.Runtime.CompilerServices;
using System.Text;
using Engine;
using Play;

/// <summary>The host's days one after another in one process: a day that has ended leaves none of its game behind.</summary>
public sealed class PlayDayEndTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("play-days-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void EachDaysGameIsCollectedOnceItsDayHasEnded()
    {
        var days = PlayDays("--days", "3", "--chapters", "2", "--seconds", "600");
        Assert.Equal(3, days.Count);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(days, day => Assert.False(day.IsAlive, "a day's runtime is still held after its day ended"));
    }

    /// <summary>
    /// Plays the host on a thread of its own, so that no runtime stays current anywhere once it returns; gives a weak
    /// reference to the runtime of each day, in order.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> PlayDays(params string[] options)
    {
        var output = new RuntimeWatch();
        var errors = new StringWriter();
        int exit = -1;
        string[] args = ["--data", Path.Combine(root, "data"), "--seed", "1", "--clock", "2024-03-10T12:00:00Z", .. options];
        var thread = new Thread(() => exit = new PlayHost(PlayOptions.Parse(args), output, errors).Run());
        thread.Start();
        thread.Join();
        Assert.True(exit == 0, errors.ToString());
        return output.Runtimes;
    }

    /// <summary>The host writes each line on the day's thread with the day's runtime current: notes each runtime, weakly.</summary>
    private sealed class RuntimeWatch : TextWriter
    {
        public List<WeakReference> Runtimes { get; } = new();

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value) => Seen();

        public override void Write(string? value) => Seen();

        public override void Write(char[] buffer, int index, int count) => Seen();

        private void Seen()
        {
            var current = Runtime.CurrentOrNull;
            if (current != null && !Runtimes.Exists(r => ReferenceEquals(r.Target, current))) Runtimes.Add(new WeakReference(current));
        }
    }
}
