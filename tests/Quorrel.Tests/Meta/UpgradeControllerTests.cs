/*
 * Checks the three upgrade kinds, attack, life and coins, through stored levels and the wallet,
 * without a scene. Upgrade takes the price of the current level, raises the level and may leave
 * one free offer behind; a purchase covered by an offer costs nothing and uses it up. Prices and
 * bonuses are worked out from the stored level on each read, so the tests can write a level
 * straight into the store. The constructor must set up the store before the upgrades and the
 * wallet that live in it.
 */
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;
using Type = Quorrel.Meta.UpgradeController.Type;

namespace Quorrel.Tests.Meta;

public sealed class UpgradeControllerTests
{
    public UpgradeControllerTests()
    {
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        UpgradeController.Initialize();
        AppController.LoadWallet();
    }

    /// <summary>
    /// Sets an exact balance by adding the difference, which is negative when the balance has to
    /// fall: going from 50 to 49 adds -1.
    /// </summary>
    static void SetCoins(long coins) => AppController.AddCoins(coins - AppController.Coins);

    [Fact]
    public void Fresh_install_reads_level_1_at_50_coins_and_no_bonus()
    {
        foreach (var t in new[] { Type.Attack, Type.Life, Type.Coins })
        {
            Assert.Equal(1, UpgradeController.GetUpgradeLevel(t));
            Assert.Equal(50, UpgradeController.GetUpgradePrice(t));
            Assert.False(UpgradeController.IsFreeAvailable(t));
        }
        Assert.Equal(0f, UpgradeController.GetDamageBonus());
        Assert.Equal(0f, UpgradeController.GetLifePointBonus());
        Assert.Equal(0f, UpgradeController.GetBonusCoinMultiplier());
    }

    [Fact]
    public void Initialize_keeps_levels_already_stored()
    {
        SecurePrefs.SetLong(UpgradeController.PrefsUpgradeLife, 4);
        // The constructor already initialised once. This second call stands for a later start of
        // the game and must not reset level 4 to 1.
        UpgradeController.Initialize();
        Assert.Equal(4, UpgradeController.GetUpgradeLevel(Type.Life));
    }

    [Fact]
    public void A_paid_purchase_that_leaves_the_player_short_offers_the_same_kind_for_free()
    {
        SetCoins(120);
        // Level 1 costs 50, so 120 leaves 70. Level 2 costs 200, which 70 cannot pay, so attack
        // becomes free. The other kinds still cost 50 and are affordable, so the offer depends on
        // the kind just bought.
        UpgradeController.Upgrade(Type.Attack);

        Assert.Equal(70, AppController.Coins);
        Assert.Equal(70, SecurePrefs.GetLong(AppController.PrefCoins));
        Assert.Equal(2, UpgradeController.GetUpgradeLevel(Type.Attack));
        Assert.Equal(200, UpgradeController.GetUpgradePrice(Type.Attack));
        Assert.True(UpgradeController.IsFreeAvailable(Type.Attack));
    }

    [Fact]
    public void A_free_purchase_charges_nothing_consumes_the_offer_and_makes_no_new_one()
    {
        SetCoins(0);
        UpgradeController.SetFreeUpgrade(Type.Life);
        UpgradeController.Upgrade(Type.Life);

        Assert.Equal(0, AppController.Coins);
        Assert.Equal(2, UpgradeController.GetUpgradeLevel(Type.Life));
        // The offer is removed as a key, not set to a neutral value. The next life price of 200 is
        // out of reach with 0 coins, yet a free purchase does not lead to another offer.
        Assert.False(SecurePrefs.HasKey(UpgradeController.PrefsUpgradeFree));
    }

    [Fact]
    public void A_pending_offer_on_another_kind_is_kept_and_blocks_a_new_offer()
    {
        SetCoins(60);
        UpgradeController.SetFreeUpgrade(Type.Life);
        // 60 - 50 leaves 10, too little for the next attack price, which would normally create an
        // offer. There is room for one offer only, and the pending one for life wins.
        UpgradeController.Upgrade(Type.Attack);

        Assert.Equal(10, AppController.Coins);
        Assert.False(UpgradeController.IsFreeAvailable(Type.Attack));
        Assert.True(UpgradeController.IsFreeAvailable(Type.Life));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_stored_level_below_1_reads_as_level_1_and_a_purchase_reaches_level_2(long stored)
    {
        SecurePrefs.SetLong(UpgradeController.PrefsUpgradeCoins, stored);
        Assert.Equal(1, UpgradeController.GetUpgradeLevel(Type.Coins));
        Assert.Equal(50, UpgradeController.GetUpgradePrice(Type.Coins));

        SetCoins(1000);
        UpgradeController.Upgrade(Type.Coins);
        Assert.Equal(950, AppController.Coins);
        // The purchase counts up from the level as read, 1, and not from the stored value: -3
        // becomes 2, not -2.
        Assert.Equal(2, UpgradeController.GetUpgradeLevel(Type.Coins));
    }

    [Fact]
    public void An_unknown_kind_reads_level_1()
    {
        // Reading is tolerant and falls back to level 1, while buying an unknown kind throws.
        Assert.Equal(1, UpgradeController.GetUpgradeLevel((Type)7));
        Assert.Throws<ArgumentOutOfRangeException>(() => UpgradeController.Upgrade((Type)7));
    }

    /// <summary>
    /// From level 2 on the price is 100 x level, damage is 2 x level - 1 and the coin bonus is 0.01
    /// + 0.02 x level. Life grows by level + 3 at each step: 5, then 5 + 6 = 11, then 11 + 7 = 18.
    /// Level 1 is a case of its own, with a price of 50 and no bonus.
    /// </summary>
    [Theory]
    [InlineData(2, 200, 3f, 5f, 0.05f)]
    [InlineData(3, 300, 5f, 11f, 0.07f)]
    [InlineData(4, 400, 7f, 18f, 0.09f)]
    [InlineData(5, 500, 9f, 26f, 0.11f)]
    [InlineData(20, 2000, 39f, 266f, 0.41f)]
    public void Prices_and_bonuses_follow_the_level(long level, long price, float damage, float life, float coins)
    {
        SecurePrefs.SetLong(UpgradeController.PrefsUpgradeAttack, level);
        SecurePrefs.SetLong(UpgradeController.PrefsUpgradeLife, level);
        SecurePrefs.SetLong(UpgradeController.PrefsUpgradeCoins, level);

        Assert.Equal(price, UpgradeController.GetUpgradePrice(Type.Attack));
        Assert.Equal(damage, UpgradeController.GetDamageBonus());
        Assert.Equal(life, UpgradeController.GetLifePointBonus());
        Assert.Equal(coins, UpgradeController.GetBonusCoinMultiplier(), 6);
    }

    [Fact]
    public void A_free_offer_is_made_only_when_nothing_can_be_taken()
    {
        // 50 coins exactly pay a level 1 upgrade, so nothing is offered; 49 is the first balance
        // that pays for none of the three.
        SetCoins(50);
        Assert.False(UpgradeController.OfferFreeUpgradeWhenUnaffordable());
        Assert.False(SecurePrefs.HasKey(UpgradeController.PrefsUpgradeFree));

        SetCoins(49);
        Assert.True(UpgradeController.OfferFreeUpgradeWhenUnaffordable());
        int offered = SecurePrefs.GetInt(UpgradeController.PrefsUpgradeFree);
        // Which kind is offered is left open; only the range of the three kinds is checked, and
        // the value is kept for the comparison below.
        Assert.InRange(offered, 0, 2);

        // An existing offer counts as something to take.
        Assert.False(UpgradeController.OfferFreeUpgradeWhenUnaffordable());
        Assert.Equal(offered, SecurePrefs.GetInt(UpgradeController.PrefsUpgradeFree));
    }
}
