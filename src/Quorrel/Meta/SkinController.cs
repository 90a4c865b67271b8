using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using Quorrel.Level;

namespace Quorrel.Meta;

/// <summary>The hat catalogue and the hat rules over the preferences store; the shop screen of the
/// "Skin" scene is the same component (its screen half lives in the other part of this class).</summary>
public sealed partial class SkinController : Component
{
    /// <summary>What a hat is to the player.</summary>
    public enum State { Locked = 0, Unlocked = 1, Equipped = 2 }

    public const string ResourcesThumbnailPath = "Skins/";
    public const string PrefsSkinEquipped = "skin_equipped";
    public const string PrefsSkinUnlockedPrefix = "skin_unlocked_";

    /// <summary>The catalogue, in shop order; rebuilt by <see cref="Initialize"/>.</summary>
    public static readonly List<SkinInfo> skins = new();

    static readonly List<string> lockedScratch = new();
    static readonly Dictionary<string, Sprite> thumbnails = new(StringComparer.Ordinal);

    /// <summary>Fills the catalogue with the 18 hats.</summary>
    public static void Initialize()
    {
        skins.Clear();
        skins.Add(new SkinInfo("hat_angel", false));
        skins.Add(new SkinInfo("hat_astronaut", true));
        skins.Add(new SkinInfo("hat_chef", true));
        skins.Add(new SkinInfo("hat_crown", false));
        skins.Add(new SkinInfo("hat_devil", false));
        skins.Add(new SkinInfo("hat_duck", true));
        skins.Add(new SkinInfo("hat_hair_1", false));
        skins.Add(new SkinInfo("hat_jester", false));
        skins.Add(new SkinInfo("hat_paper_bag", false));
        skins.Add(new SkinInfo("hat_red_dragon", false));
        skins.Add(new SkinInfo("hat_rome", false));
        skins.Add(new SkinInfo("hat_santa", false));
        skins.Add(new SkinInfo("hat_star_1", true));
        skins.Add(new SkinInfo("hat_tall", false));
        skins.Add(new SkinInfo("hat_unicorn", true));
        skins.Add(new SkinInfo("hat_viking", false));
        skins.Add(new SkinInfo("hat_witch", false));
        skins.Add(new SkinInfo("hat_wolf", false));
    }

    /// <summary>Equipped when worn (even without its unlock entry), else Unlocked when owned, else Locked.</summary>
    public static State GetState(string id)
    {
        if (SecurePrefs.GetString(PrefsSkinEquipped) == id) return State.Equipped;
        return SecurePrefs.GetBool(PrefsSkinUnlockedPrefix + id) ? State.Unlocked : State.Locked;
    }

    /// <summary>Registers the thumbnail resource of a hat ("Skins/" + id); content does this at start-up.</summary>
    public static void RegisterThumbnail(string id, Sprite sprite) => thumbnails[ResourcesThumbnailPath + id] = sprite;

    /// <summary>The hat's thumbnail, or null when none is registered.</summary>
    public static Sprite? GetThumbnail(string id) => thumbnails.GetValueOrDefault(ResourcesThumbnailPath + id);

    /// <summary>Wears the hat; the empty text takes the hat off.</summary>
    public static void Equip(string id) => SecurePrefs.SetString(PrefsSkinEquipped, id);

    /// <summary>Owns the hat (does not wear it).</summary>
    public static void Unlock(string id) => SecurePrefs.SetBool(PrefsSkinUnlockedPrefix + id, true);

    /// <summary>The worn hat's id, empty when none.</summary>
    public static string GetEquippedId() => SecurePrefs.GetString(PrefsSkinEquipped);

    /// <summary>No catalogue hat, shop or daily, is still locked.</summary>
    public static bool HasUnlockedAllSkins()
    {
        for (int i = 0; i < skins.Count; i++)
            if (GetState(skins[i].id) == State.Locked) return false;
        return true;
    }

    /// <summary>The wallet holds the price of a shop hat.</summary>
    public static bool CanBuySkin() => AppController.Coins >= AppController.SkinPrice;

    /// <summary>A locked hat drawn uniformly (daily hats included), or the empty text when every hat is owned.</summary>
    public static string GetLockedSkinIdRandomly()
    {
        lockedScratch.Clear();
        for (int i = 0; i < skins.Count; i++)
            if (GetState(skins[i].id) == State.Locked) lockedScratch.Add(skins[i].id);
        if (lockedScratch.Count == 0) return "";
        var id = lockedScratch[Rng.Range(0, lockedScratch.Count)];
        lockedScratch.Clear();
        return id;
    }

    /// <summary>Owns every catalogue hat (debug panel).</summary>
    public static void DebugUnlockAll()
    {
        for (int i = 0; i < skins.Count; i++) Unlock(skins[i].id);
    }
}
