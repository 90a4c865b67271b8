/*
 * Measures SecurePrefs, a static store, so the benchmarks all work on the same shared entries.
 * Setup must run first: it fills the store through Fill and keeps one serialized block, which both
 * deserializing benchmarks read back.
 */
using BenchmarkDotNet.Attributes;
using Quorrel.Framework;

namespace Quorrel.Bench;

/// <summary>Save-block throughput of a store of 300 entries (a full game's worth and more).</summary>
[MemoryDiagnoser]
public class SecurePrefsBenchmarks
{
    public const int Entries = 300;

    byte[] block = [];

    /// <summary>Fills the store with a mix of the kinds of entries the game keeps.</summary>
    public static void Fill()
    {
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        // The remainder of i by 4 picks the kind, so 300 entries give 75 of each. For example, i =
        // 6 stores the bool "skin_unlocked_6" as true.
        for (int i = 0; i < Entries; i++)
        {
            switch (i % 4)
            {
                case 0: SecurePrefs.SetLong("level_main_" + i, 1_000_000L + i); break;
                case 1: SecurePrefs.SetFloat("upgrade_value_" + i, i * 1.25f); break;
                case 2: SecurePrefs.SetBool("skin_unlocked_" + i, i % 3 == 0); break;
                default: SecurePrefs.SetString("building_state_" + i, "land " + i + " / structure " + (i * 7 % 11)); break;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Fill();
        block = SecurePrefs.Serialize()!;
    }

    [Benchmark]
    public byte[] Serialize() => SecurePrefs.Serialize()!;

    [Benchmark]
    public int Deserialize()
    {
        SecurePrefs.Deserialize(block);
        return SecurePrefs.Count;
    }

    [Benchmark]
    public int DeserializeToDictionary() => SecurePrefs.DeserializeToDictionary(block).Count;

    /// <summary>
    /// The key must be one that Fill writes: 8 % 4 is 0, so "level_main_8" holds 1000008.
    /// </summary>
    [Benchmark]
    public long GetLong() => SecurePrefs.GetLong("level_main_8");
}
