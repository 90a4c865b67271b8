/*
 * Checks when HapticManager passes a tick to the device, by its return value and by the count on a
 * scripted device.
 */
using Quorrel.Engine.Hosting;
using Quorrel.Platform;
using Quorrel.Shell;

namespace Quorrel.Tests.Shell;

public sealed class HapticManagerTests : IDisposable
{
    readonly ScriptedDevice device = new();

    public HapticManagerTests() => Services.Device = device;
    public void Dispose() => Services.Reset();

    [Theory]
    [InlineData(0.03f, 1)]
    [InlineData(0.06f, 2)]
    public void Ticks_closer_than_50_ms_are_dropped(float gap, int ticks)
    {
        // The gap is the host's frame time, so one Step moves the clock by it: after 0.03 s the
        // second tick is dropped and the count stays 1, after 0.06 s it passes and the count is 2.
        using var host = new HeadlessHost(gap);
        var haptics = new HapticManager();
        Assert.True(haptics.Execute(3f));
        host.Step();
        Assert.Equal(ticks == 2, haptics.Execute(1f));
        Assert.Equal(ticks, device.HapticCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void No_power_gives_no_tick(float power)
    {
        using var host = new HeadlessHost();
        // Zero and negative power are refused even for the first tick, when no earlier one could
        // block it.
        Assert.False(new HapticManager().Execute(power));
        Assert.Equal(0, device.HapticCount);
    }
}
