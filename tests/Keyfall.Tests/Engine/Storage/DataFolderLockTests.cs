using System.Diagnostics;
using Keyfall.Engine.Storage;

namespace Keyfall.Tests.Engine.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "keyfall-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_second_copy_on_a_held_folder_is_told_the_game_is_running_until_the_first_lets_go()
    {
        var nested = Path.Combine(_dir, "data");
        using (var first = DataFolderLock.TryTake(nested, out var problem, out bool elsewhere))
        {
            Assert.NotNull(first);
            Assert.Null(problem);
            Assert.False(elsewhere);

            // The lock is the system's, per open file: a second open in this same process is refused like another process's.
            Assert.Null(DataFolderLock.TryTake(nested, out var second, out bool running));
            Assert.True(running);
            Assert.Contains("already running", second);
            Assert.Contains(nested, second);
        }

        using var again = DataFolderLock.TryTake(nested, out var after, out bool stillRunning);
        Assert.NotNull(again);
        Assert.Null(after);
        Assert.False(stillRunning);
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_made_is_not_taken_for_a_running_copy()
    {
        Directory.CreateDirectory(_dir);
        var blocked = Path.Combine(_dir, "a file");
        File.WriteAllText(blocked, "not a folder");

        Assert.Null(DataFolderLock.TryTake(Path.Combine(blocked, "data"), out var problem, out bool running));
        Assert.False(running);
        Assert.Contains("could not be locked", problem);
    }

    [Fact]
    public void A_lock_held_by_another_process_is_seen_and_goes_with_it_when_it_is_killed()
    {
        Directory.CreateDirectory(_dir);
        var lockFile = Path.Combine(_dir, DataFolderLock.FileName);
        // Another process takes the same system lock the game takes (flock on the lock file) and
        // is then killed outright, as a crash or SIGKILL would end the game. "-o" keeps the lock
        // in that process alone, not in the command it starts.
        var holder = Process.Start(new ProcessStartInfo("flock", new[] { "-o", "-x", lockFile, "sleep", "60" })
        {
            RedirectStandardError = true,
        })!;
        try
        {
            bool seen = false;
            for (int i = 0; i < 200 && !seen; i++)
            {
                using var attempt = DataFolderLock.TryTake(_dir, out _, out seen);
                if (!seen) Thread.Sleep(25);
            }
            Assert.True(seen, "the other process's lock was never seen");

            holder.Kill(entireProcessTree: true);
            Assert.True(holder.WaitForExit(10_000));
            Assert.True(File.Exists(lockFile), "the lock file stays; only the lock goes");

            using var after = DataFolderLock.TryTake(_dir, out var problem, out bool stillRunning);
            Assert.NotNull(after);
            Assert.False(stillRunning);
            Assert.Null(problem);
        }
        finally
        {
            if (!holder.HasExited) holder.Kill(entireProcessTree: true);
            holder.Dispose();
        }
    }
}
