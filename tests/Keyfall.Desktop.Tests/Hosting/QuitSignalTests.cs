using System.Diagnostics;
using System.Runtime.InteropServices;
using Keyfall.Desktop.Hosting;

namespace Keyfall.Desktop.Tests.Hosting;

public sealed partial class QuitSignalTests
{
    private const int SigTerm = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    [Fact]
    public void A_real_sigterm_becomes_a_quit_request_and_the_process_lives_on()
    {
        if (!OperatingSystem.IsLinux()) return; // the signal is sent through the Linux C library
        using var quit = new QuitSignal();
        Assert.False(quit.Requested);

        Assert.Equal(0, Kill(Environment.ProcessId, SigTerm));
        // The runtime hands the signal to its handler on another thread; give it a moment, not a fixed sleep.
        var waited = Stopwatch.StartNew();
        while (!quit.Requested && waited.Elapsed < TimeSpan.FromSeconds(5)) Thread.Yield();

        Assert.True(quit.Requested);
        Assert.Equal("SIGTERM", quit.Reason);
    }
}
