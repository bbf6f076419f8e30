/*
 * Checks that taking a data folder's lock clears away whatever is not a plain file at the lock
 * file's name, and that a held lock keeps a second taker out even once its file is deleted. The
 * test class is built anew for each case, so each gets two temporary folders, one to lock and one
 * for link targets, and Dispose removes both.
 */
using Thing = NotAFileAtAName.Thing;
using Engine;

/// <summary>One game per data folder, whatever stands at the lock file's name or becomes of it while a game runs.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// Fixed, so that the name the set-aside thing gets can be worked out again with
    /// SaveFileNames.SetAside.
    /// </summary>
    private static readonly DateTime Now = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    private readonly string folder = Directory.CreateTempSubdirectory("folder-lock-").FullName;
    private readonly string outside = Directory.CreateTempSubdirectory("folder-lock-outside-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
        Directory.Delete(outside, recursive: true);
    }

    private string LockFile => Path.Combine(folder, DataFolderLock.FileName);

    [Theory]
    [InlineData(Thing.Folder, "a folder")]
    [InlineData(Thing.LinkToAFile, "a link")]
    [InlineData(Thing.BrokenLink, "a link")]
    [InlineData(Thing.NamedPipe, "a named pipe")]
    public void WhatIsNotAFileAtTheLocksNameIsSetAsideAndTheFolderTaken(Thing thing, string what)
    {
        if (OperatingSystem.IsWindows()) return;
        string target = Path.Combine(outside, "target");
        if (thing == Thing.LinkToAFile) File.WriteAllText(target, "outside");
        NotAFileAtAName.Make(thing, LockFile, target);

        using (var held = DataFolderLock.TryAcquire(folder, Now, out var problem))
        {
            Assert.True(held != null, problem);
            Assert.Equal(SaveFileNames.SetAside(LockFile, Now), held.SetAside);
            Assert.Equal(what, SafeFile.NotAFile(held.SetAside!));
            Assert.Null(SafeFile.NotAFile(LockFile));
            Assert.Null(DataFolderLock.TryAcquire(folder, Now, out _));
        }
        // The outside folder must hold just what the test put there: a lock that wrote through a
        // link would change the target or create the missing one.
        Assert.Equal(thing == Thing.LinkToAFile ? ["outside"] : Array.Empty<string>(), Directory.GetFiles(outside).Select(File.ReadAllText));
        using var next = DataFolderLock.TryAcquire(folder, Now, out var again);
        Assert.True(next != null, again);
        Assert.Null(next.SetAside);
    }

    [Fact]
    public void ALockFileRemovedWhileAGameRunsLetsNoSecondGameIn()
    {
        if (OperatingSystem.IsWindows()) return; // there an open file cannot be removed
        using var first = DataFolderLock.TryAcquire(folder, Now, out var problem);
        Assert.True(first != null, problem);
        File.Delete(LockFile);

        Assert.Null(DataFolderLock.TryAcquire(folder, Now, out var refused));
        Assert.StartsWith("another game is using the data folder", refused);
        // Released by hand so that the next attempt can succeed; the using statement disposes it
        // again at the end, so Dispose must bear a second call.
        first.Dispose();
        using var after = DataFolderLock.TryAcquire(folder, Now, out var again);
        Assert.True(after != null, again);
    }
}
