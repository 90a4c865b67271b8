/*
 * Exercises the static rules of BuildingController with no scene loaded: build price, land
 * timestamps, the free attack and the wait before collecting. The constructor empties SecurePrefs,
 * loads the wallet from it and then points DeviceClock at the now field, so a test moves time by
 * assigning that field. Dispose resets the clock because it is static and would otherwise outlive
 * the test.
 */
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;
using Quorrel.Shell;

namespace Quorrel.Tests.Meta;

public sealed class BuildingControllerTests : IDisposable
{
    DateTime now = new(2026, 5, 1, 10, 0, 0, DateTimeKind.Local);

    public BuildingControllerTests()
    {
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        SecurePrefs.Clear();
        AppController.LoadWallet();
        // The lambdas capture the field rather than its value, so a later change to now shows at
        // the next clock read.
        DeviceClock.Set(() => now, () => now.ToUniversalTime());
    }

    public void Dispose() => DeviceClock.Reset();

    [Fact]
    public void The_first_build_costs_five_hammers_every_later_one_ten_and_a_build_stamps_its_land_in_local_seconds()
    {
        Assert.Equal(5, BuildingController.GetCost());
        BuildingController.Build(0, 0);
        Assert.Equal(10, BuildingController.GetCost());

        // Slots come three to a land, so slot 4 stamps land 4 / 3 = 1 and leaves land 2 without a
        // key.
        BuildingController.Build(4, 0);
        Assert.True(BuildingController.IsBuilt(4));
        Assert.Equal(0, SecurePrefs.GetInt("building_slot_4"));
        // Ticks ignores the Local kind, so this subtraction counts seconds of local wall time, not
        // UTC.
        long local = (now.Ticks - new DateTime(1970, 1, 1).Ticks) / TimeSpan.TicksPerSecond;
        Assert.Equal(local, SecurePrefs.GetLong("building_collect_timestamp_1"));
        Assert.False(SecurePrefs.HasKey("building_collect_timestamp_2"));
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Only_an_affordable_build_grants_the_free_attack(long hammers, bool granted)
    {
        AppController.AddHammers(hammers);
        Assert.Equal(granted, BuildingController.CanBuild());
        Assert.Equal(granted, BuildingController.CanAttack());
        Assert.Equal(granted, SecurePrefs.GetBool("building_attack_available"));
    }

    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    [InlineData(7 * 86400, true)]
    public void A_built_land_can_be_collected_three_hundred_seconds_after_its_last_build(int seconds, bool can)
    {
        // Land 0 must refuse before its first build, and land 1, never built, must still refuse at
        // the end.
        Assert.False(BuildingController.CanCollect(0));
        BuildingController.Build(0, 0);
        now = now.AddSeconds(seconds);
        Assert.Equal(can, BuildingController.CanCollect(0));
        Assert.Equal(can, BuildingController.IsCollectAvailable());
        Assert.False(BuildingController.CanCollect(1));
    }
}
