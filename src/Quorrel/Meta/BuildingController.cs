using Quorrel.Engine.Core;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Shell;

namespace Quorrel.Meta;

/// <summary>The town's rules over the preferences store; the town screen of the "Building" scene is the
/// same component (its screen half lives in the other part of this class).</summary>
/// <remarks>27 slots, filled strictly in order, on 9 lands of 3 slots each (slot s is on land s ÷ 3). A land's
/// collect timer restarts on every build on it and on every collection; times are local seconds of
/// <see cref="DeviceClock.LocalNow"/>.</remarks>
public sealed partial class BuildingController : Component
{
    public const string PrefsBuildingSlotPrefix = "building_slot_";
    public const string PrefsBuildingAttackAvailable = "building_attack_available";
    public const string PrefsBuildingCollectTimestampPrefix = "building_collect_timestamp_";
    public const string PrefsBuildingTutorial = "building_tutorial";
    public const string PrefsBuildingAttackTutorial = "building_attack_tutorial";

    /// <summary>Seconds between two collections of a land.</summary>
    public const long CollectInterval = 300;

    public const int MaxLand = 9;

    /// <summary>Structures per land.</summary>
    public const int SlotsPerLand = 3;

    public const int MaxSlot = MaxLand * SlotsPerLand;

    /// <summary>Coins a collection pays per built structure of the land.</summary>
    public const long CoinsPerStructure = 120;

    /// <summary>Hammers of the first build and of every later one.</summary>
    public const int FirstCost = 5, Cost = 10;

    static readonly string[] slotKeys = MakeKeys(PrefsBuildingSlotPrefix, MaxSlot);
    static readonly string[] collectKeys = MakeKeys(PrefsBuildingCollectTimestampPrefix, MaxLand);

    static string[] MakeKeys(string prefix, int count)
    {
        var keys = new string[count];
        for (int i = 0; i < count; i++) keys[i] = prefix + i;
        return keys;
    }

    /// <summary>The store key of a slot (an existing key for every slot of the town, no string built per call).</summary>
    public static string SlotKey(int slot) => (uint)slot < MaxSlot ? slotKeys[slot] : PrefsBuildingSlotPrefix + slot;

    /// <summary>The store key of a land's collect time.</summary>
    public static string CollectKey(int land) => (uint)land < MaxLand ? collectKeys[land] : PrefsBuildingCollectTimestampPrefix + land;

    /// <summary>The device's local date and time since 1970-01-01 00:00, in whole seconds.</summary>
    public static long LocalSeconds => (DeviceClock.LocalNow.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerSecond;

    /// <summary>Nothing to set up: the town lives in the store.</summary>
    public static void Initialize() { }

    public static bool IsBuilt(int slot) => SecurePrefs.HasKey(SlotKey(slot));

    /// <summary>Hammers of the next build: 5 while slot 0 is not built, 10 afterwards.</summary>
    public static int GetCost() => IsBuilt(0) ? Cost : FirstCost;

    /// <summary>Builds <paramref name="slot"/> with structure <paramref name="type"/>; the land's collect timer restarts.</summary>
    public static void Build(int slot, int type)
    {
        SecurePrefs.SetInt(SlotKey(slot), type);
        SecurePrefs.SetLong(CollectKey(slot / SlotsPerLand), LocalSeconds);
    }

    /// <summary>The wallet affords the next build. Every check that finds it so grants the free attack.</summary>
    public static bool CanBuild()
    {
        if (AppController.Hammers < GetCost()) return false;
        SecurePrefs.SetBool(PrefsBuildingAttackAvailable, true);
        return true;
    }

    /// <summary>One attack may be started for free.</summary>
    public static bool CanAttack() => SecurePrefs.GetBool(PrefsBuildingAttackAvailable);

    /// <summary>The land has a structure and its last build or collection is at least 300 local seconds old.</summary>
    public static bool CanCollect(int land) =>
        HasStructure(land) && LocalSeconds - SecurePrefs.GetLong(CollectKey(land)) >= CollectInterval;

    /// <summary>At least one of the land's three slots is built.</summary>
    public static bool HasStructure(int land)
    {
        if ((uint)land >= MaxLand) return false;
        for (int s = land * SlotsPerLand; s < land * SlotsPerLand + SlotsPerLand; s++)
            if (IsBuilt(s)) return true;
        return false;
    }

    /// <summary>Some land can be collected.</summary>
    public static bool IsCollectAvailable()
    {
        for (int land = 0; land < MaxLand; land++)
            if (CanCollect(land)) return true;
        return false;
    }

    /// <summary>The first slot not built yet, or −1 when the town is complete.</summary>
    public static int FirstFreeSlot()
    {
        for (int s = 0; s < MaxSlot; s++)
            if (!IsBuilt(s)) return s;
        return -1;
    }
}
