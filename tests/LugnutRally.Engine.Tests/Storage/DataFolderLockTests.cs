/*
 * Checks the three outcomes of claiming a data folder: held, held by another, and unavailable when
 * the folder cannot be created.
 */
using LugnutRally.Engine.Storage;
using Xunit;

namespace LugnutRally.Engine.Tests.Storage;

[Collection("Serial")]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly ScratchFolder scratch = new();

    public void Dispose() => scratch.Dispose();

    [Fact]
    public void Second_copy_finds_the_folder_held_until_the_first_lets_go()
    {
        string folder = scratch.File("LugnutRally");
        // The block ends the first lock's life before the third Acquire; the second lock, which
        // never held the folder, is disposed just before it.
        using (var first = DataFolderLock.Acquire(folder))
        {
            Assert.Equal(DataFolderLockState.Held, first.State);
            using var second = DataFolderLock.Acquire(folder);
            Assert.Equal(DataFolderLockState.HeldByAnother, second.State);
        }
        using var again = DataFolderLock.Acquire(folder);
        Assert.Equal(DataFolderLockState.Held, again.State);
    }

    [Fact]
    public void Folder_that_cannot_be_made_is_unavailable_not_held()
    {
        string blocked = scratch.File("LugnutRally");
        // A plain file at this path stops the folder from being created; Acquire reports that by
        // its state and the log, without throwing.
        File.WriteAllText(blocked, "");
        using var folderLock = DataFolderLock.Acquire(blocked);
        Assert.Equal(DataFolderLockState.Unavailable, folderLock.State);
        Assert.Contains(scratch.Errors(), e => e.Contains(blocked));
    }
}
