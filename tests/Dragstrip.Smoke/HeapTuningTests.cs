using Dragstrip.Engine.Raylib;

namespace Dragstrip.Smoke;

public class HeapTuningTests
{
    [Fact]
    public void The_c_library_takes_every_heap_setting_it_is_given()
    {
        // A value out of its range is refused as a whole and the frame's page faults come back.
        Assert.Equal(OperatingSystem.IsLinux(), HeapTuning.KeepFreedMemory());
    }
}
