/*
 * Follows one claim on a data folder from Runtime.ClaimDataFolder through a booted host to its
 * shutdown. At each stage DataFolderLock.Holds is checked against the file itself: opening the
 * lock file with no sharing must fail while the claim stands and succeed once it is gone.
 */
using Engine;
using Xunit;

namespace Engine.Tests;

/// <summary>The program claims its data folder before its window opens; the boot keeps that claim.</summary>
public class DataFolderLockTests
{
    [Fact]
    public void A_folder_claimed_before_the_boot_stays_held_through_it_and_is_let_go_at_shutdown()
    {
        // Only the parent exists at this point, so the claim has to create "saves" itself.
        var dir = Path.Combine(Directory.CreateTempSubdirectory("stuntline-claim-").FullName, "saves");
        var lockFile = Path.Combine(dir, DataFolderLock.FileName);
        try
        {
            Runtime.ClaimDataFolder(dir);                       // made when missing
            Assert.True(Directory.Exists(dir));
            Runtime.ClaimDataFolder(dir + Path.DirectorySeparatorChar);   // the same folder again: nothing to do
            Assert.True(DataFolderLock.Holds(dir));
            Assert.Equal(lockFile, DataFolderLock.LockFile);
            Assert.Null(DataFolderLock.Fallback);
            Assert.ThrowsAny<IOException>(() => new FileStream(lockFile, FileMode.Open, FileAccess.Read, FileShare.None).Dispose());

            using (var host = new TestSupport.EngineHost(dir))
            {
                Assert.True(DataFolderLock.Holds(dir));
                Assert.Empty(host.Errors);
                Assert.ThrowsAny<IOException>(() => new FileStream(lockFile, FileMode.Open, FileAccess.Read, FileShare.None).Dispose());
            }
            Assert.False(DataFolderLock.Holds(dir));
            new FileStream(lockFile, FileMode.Open, FileAccess.Read, FileShare.None).Dispose();   // free for the next copy
        }
        finally
        {
            // The claim is static: a failed assertion would otherwise leave it held for later
            // tests, with its file still open during the delete.
            DataFolderLock.Release();
            Directory.Delete(Path.GetDirectoryName(dir)!, true);
        }
    }
}
