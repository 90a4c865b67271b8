using Quorrel.Framework;
using Quorrel.Level;

namespace Quorrel.Meta;

/// <summary>The three coin upgrades (attack, life, coin bonus): levels, prices, bonuses and the free offer.</summary>
/// <remarks>Rules over the preferences store only; nothing here saves to disk.</remarks>
public static class UpgradeController
{
    /// <summary>The upgrade kinds; the value is what the free offer stores.</summary>
    public enum Type { Attack = 0, Life = 1, Coins = 2 }

    public const string PrefsUpgradeAttack = "upgrade_attack";
    public const string PrefsUpgradeLife = "upgrade_life";
    public const string PrefsUpgradeCoins = "upgrade_coins";
    public const string PrefsUpgradeFree = "upgrade_free";

    /// <summary>Writes level 1 for every upgrade that has no level yet.</summary>
    public static void Initialize()
    {
        if (!SecurePrefs.HasKey(PrefsUpgradeAttack)) SecurePrefs.SetLong(PrefsUpgradeAttack, 1);
        if (!SecurePrefs.HasKey(PrefsUpgradeLife)) SecurePrefs.SetLong(PrefsUpgradeLife, 1);
        if (!SecurePrefs.HasKey(PrefsUpgradeCoins)) SecurePrefs.SetLong(PrefsUpgradeCoins, 1);
    }

    static string? LevelKey(Type type) => type switch
    {
        Type.Attack => PrefsUpgradeAttack,
        Type.Life => PrefsUpgradeLife,
        Type.Coins => PrefsUpgradeCoins,
        _ => null,
    };

    /// <summary>The level, at least 1 (a missing, damaged-low or unknown kind reads as 1).</summary>
    public static long GetUpgradeLevel(Type type)
    {
        var key = LevelKey(type);
        if (key == null) return 1;
        long level = SecurePrefs.GetLong(key);
        return level < 2 ? 1 : level;
    }

    /// <summary>50 coins at level 1, then 100 × level.</summary>
    public static long GetUpgradePrice(Type type)
    {
        long level = GetUpgradeLevel(type);
        return level == 1 ? 50 : 100 * level;
    }

    public static bool IsFreeAvailable(Type type) =>
        SecurePrefs.HasKey(PrefsUpgradeFree) && SecurePrefs.GetInt(PrefsUpgradeFree) == (int)type;

    /// <summary>Offers <paramref name="type"/> for free, replacing any earlier offer.</summary>
    public static void SetFreeUpgrade(Type type) => SecurePrefs.SetInt(PrefsUpgradeFree, (int)type);

    /// <summary>Buys one level: takes the free offer of this kind if there is one, else charges the price.</summary>
    /// <remarks>No balance check: callers test affordability. A paid purchase that leaves the player short of
    /// the next price offers the same kind for free, unless some offer is already pending.</remarks>
    public static void Upgrade(Type type)
    {
        var key = LevelKey(type) ?? throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown upgrade kind.");
        bool paid;
        if (IsFreeAvailable(type))
        {
            SecurePrefs.DeleteKey(PrefsUpgradeFree);
            paid = false;
        }
        else
        {
            AppController.AddCoins(-GetUpgradePrice(type));
            paid = true;
        }
        // From the effective level, so a stored level below 1 cannot swallow a purchase.
        SecurePrefs.SetLong(key, GetUpgradeLevel(type) + 1);
        if (paid && AppController.Coins < GetUpgradePrice(type) && !SecurePrefs.HasKey(PrefsUpgradeFree))
            SetFreeUpgrade(type);
    }

    /// <summary>When the player can take no upgrade (none free, none affordable), offers a random kind for free.</summary>
    /// <returns>Whether a new offer was made (the caller refreshes its buttons).</returns>
    public static bool OfferFreeUpgradeWhenUnaffordable()
    {
        for (int t = 0; t <= 2; t++)
        {
            var type = (Type)t;
            if (IsFreeAvailable(type) || AppController.Coins >= GetUpgradePrice(type)) return false;
        }
        SetFreeUpgrade((Type)Engine.Core.Rng.Range(0, 3));
        return true;
    }

    /// <summary>Added to the player's blast damage: 3 for the first purchase, 2 for each further one.</summary>
    public static float GetDamageBonus()
    {
        long level = GetUpgradeLevel(Type.Attack);
        return level == 1 ? 0f : 2f * level - 1f;
    }

    /// <summary>Added to the player's life points: i + 4 for the i-th purchase.</summary>
    public static float GetLifePointBonus()
    {
        long level = GetUpgradeLevel(Type.Life);
        return (level - 1) * (level + 8) / 2;
    }

    /// <summary>Fraction of a level's coin reward paid on top: 5 % for the first purchase, 2 % for each further one.</summary>
    public static float GetBonusCoinMultiplier()
    {
        long level = GetUpgradeLevel(Type.Coins);
        return level == 1 ? 0f : (2 * level + 1) / 100f;
    }
}
