/*
 * Checks the static side of the hat collection without a scene: the catalogue, the lock and worn
 * states, the price threshold, the random pick and the thumbnails. The constructor sets up the
 * store, the catalogue and the wallet in that order, and the tests then change state through
 * Unlock, Equip and AddCoins. A hat's state is read back by id and combines the single worn id
 * with the hat's own unlock entry.
 */
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Meta;
using State = Quorrel.Meta.SkinController.State;

namespace Quorrel.Tests.Meta;

public sealed class SkinControllerTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one. The tests count on
    /// it leaving no stored hats and an empty wallet.
    /// </summary>
    public SkinControllerTests()
    {
        SecurePrefs.Init(SecurePrefsSettings.DefaultEntryKey, SecurePrefsSettings.DefaultBlockKey);
        SkinController.Initialize();
        AppController.LoadWallet();
    }

    [Fact]
    public void The_catalogue_holds_18_hats_of_which_5_come_from_the_calendar()
    {
        Assert.Equal(18, SkinController.skins.Count);
        Assert.Equal("hat_angel", SkinController.skins[0].id);
        Assert.Equal("hat_wolf", SkinController.skins[17].id);
        var daily = SkinController.skins.Where(s => s.dailyReward).Select(s => s.id);
        // The comparison is ordered, so moving a calendar hat within the catalogue fails here too.
        Assert.Equal(new[] { "hat_astronaut", "hat_chef", "hat_duck", "hat_star_1", "hat_unicorn" }, daily);

        // The constructor has already initialised once. A second call must not append the hats
        // again, which would give 36.
        SkinController.Initialize();
        Assert.Equal(18, SkinController.skins.Count);
    }

    [Fact]
    public void Fresh_install_wears_nothing_and_every_hat_is_locked()
    {
        Assert.Equal("", SkinController.GetEquippedId());
        Assert.All(SkinController.skins, s => Assert.Equal(State.Locked, SkinController.GetState(s.id)));
        Assert.False(SkinController.HasUnlockedAllSkins());
        // The limit is inclusive: 999 coins are one short and exactly 1000 are enough.
        AppController.AddCoins(999);
        Assert.False(SkinController.CanBuySkin());
        AppController.AddCoins(1);
        Assert.True(SkinController.CanBuySkin());
    }

    [Fact]
    public void Equipping_moves_the_worn_state_and_the_empty_id_takes_the_hat_off()
    {
        SkinController.Unlock("hat_crown");
        SkinController.Unlock("hat_rome");
        SkinController.Equip("hat_crown");
        Assert.Equal(State.Equipped, SkinController.GetState("hat_crown"));

        SkinController.Equip("hat_rome");
        // Only one id is worn at a time, so equipping the second hat returns the first to Unlocked
        // without an explicit removal.
        Assert.Equal(State.Unlocked, SkinController.GetState("hat_crown"));
        Assert.Equal(State.Equipped, SkinController.GetState("hat_rome"));

        SkinController.Equip("");
        Assert.Equal(State.Unlocked, SkinController.GetState("hat_rome"));
        Assert.Equal("", SkinController.GetEquippedId());
    }

    [Fact]
    public void A_worn_hat_reads_equipped_without_its_unlock_entry()
    {
        SkinController.Equip("hat_devil");
        Assert.Equal(State.Equipped, SkinController.GetState("hat_devil"));
        // Equip neither demands nor writes an unlock entry; the worn id alone decides the Equipped
        // state.
        Assert.False(SecurePrefs.HasKey(SkinController.PrefsSkinUnlockedPrefix + "hat_devil"));
    }

    [Fact]
    public void Locked_calendar_hats_keep_the_collection_incomplete_and_are_the_only_random_picks()
    {
        foreach (var s in SkinController.skins.Where(s => !s.dailyReward)) SkinController.Unlock(s.id);
        Assert.False(SkinController.HasUnlockedAllSkins());

        var daily = SkinController.skins.Where(s => s.dailyReward).Select(s => s.id).ToHashSet();
        // The pick is random, so it is sampled. A picker that ignored locks would land on the 5
        // calendar hats out of 18 fifty times running with practically no chance.
        for (int i = 0; i < 50; i++) Assert.Contains(SkinController.GetLockedSkinIdRandomly(), daily);

        SkinController.DebugUnlockAll();
        Assert.True(SkinController.HasUnlockedAllSkins());
        // With nothing left to pick, the result is the empty id, not null.
        Assert.Equal("", SkinController.GetLockedSkinIdRandomly());
    }

    [Fact]
    public void Thumbnails_come_from_the_skins_resources_and_a_missing_one_is_none()
    {
        var sprite = new Quorrel.Engine.UI.Sprite(new Quorrel.Engine.Rendering.Texture(2, 2), "hat_tall");
        SkinController.RegisterThumbnail("hat_tall", sprite);
        Assert.Same(sprite, SkinController.GetThumbnail("hat_tall"));
        Assert.Null(SkinController.GetThumbnail("hat_none"));
    }
}
