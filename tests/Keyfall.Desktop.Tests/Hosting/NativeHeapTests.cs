using Keyfall.Desktop.Hosting;

namespace Keyfall.Desktop.Tests.Hosting;

public sealed class NativeHeapTests
{
    [Fact]
    public void On_linux_the_c_heap_takes_every_setting()
    {
        // glibc refuses a value out of its range (a mapping threshold over 32 MiB, say) by answering 0.
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.KeepFreedMemory());
    }
}
