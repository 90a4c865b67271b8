/*
 * Holds the fixed table of humanoid looks and finds one by style and role. Each look is an
 * immutable record in a static field; the big enemies are copies of their style's enemy with some
 * values replaced. All gathers the looks for Get to search and for CharacterTemplates to register.
 * Static fields are initialised from top to bottom, so colours must stand above the looks that use
 * them, base looks above their copies, and All below every look.
 */
using Quorrel.Engine.Core;

namespace Quorrel.Content.Characters;

/// <summary>The twelve humanoid looks: player, enemy, big enemy and hostage, each in the default,
/// sausage and astronaut styles. Player blue, enemies red (the big one dark red, larger and heavier),
/// hostages yellow, so roles read at a glance in every style.</summary>
public static class CharacterLooks
{
    /// <summary>
    /// Role colours shared by the styles. A look placed above these fields would read them before
    /// they are set and get an all-zero colour without any error.
    /// </summary>
    static readonly Color32 Blue = new(45, 115, 235);
    static readonly Color32 Red = new(215, 50, 45);
    static readonly Color32 DarkRed = new(125, 28, 35);
    static readonly Color32 Yellow = new(250, 205, 50);
    static readonly Color32 Gold = new(235, 185, 45);

    /// <summary>
    /// Shared by all styles, so a role keeps its proportions in each. Scale and bulk combine: a big
    /// enemy's limbs come out 1.35 * 1.25, or about 1.69 times the style's thickness. As constants
    /// these do not depend on field order.
    /// </summary>
    const float BigScale = 1.35f, BigBulk = 1.25f, BigMass = 3f, HostageScale = 0.92f;

    /// <summary>
    /// Values left out, here Skin, Eyes and the three scale factors, fall back to the defaults in
    /// CharacterLook.
    /// </summary>
    public static readonly CharacterLook Player = new()
    {
        Name = "Player", Style = CharacterStyle.Default, Role = CharacterRole.Player, WithHats = true,
        Shirt = Blue, Pants = new(35, 45, 80), Shoes = new(245, 245, 245), Hair = new(80, 50, 30), Accent = Gold,
    };

    public static readonly CharacterLook Enemy = new()
    {
        Name = "Enemy", Style = CharacterStyle.Default, Role = CharacterRole.Enemy, Angry = true,
        Skin = new(225, 170, 130), Shirt = Red, Pants = new(35, 35, 38), Shoes = new(20, 20, 20), Hair = new(25, 25, 25), Accent = new(25, 25, 25),
    };

    /// <summary>
    /// Style, Angry, Shoes and Eyes carry over from Enemy, so editing them there changes this look
    /// too. Hair has exactly the skin's colour and so does not stand out from the head.
    /// </summary>
    public static readonly CharacterLook BigEnemy = Enemy with
    {
        Name = "BigEnemy", Role = CharacterRole.BigEnemy, Scale = BigScale, Bulk = BigBulk, MassScale = BigMass,
        Skin = new(215, 160, 120), Shirt = DarkRed, Pants = new(45, 32, 32), Hair = new(215, 160, 120), Accent = Gold,
    };

    public static readonly CharacterLook Hostage = new()
    {
        Name = "Hostage", Style = CharacterStyle.Default, Role = CharacterRole.Hostage, Scale = HostageScale,
        Shirt = Yellow, Pants = new(80, 135, 200), Shoes = new(140, 90, 50), Hair = new(235, 200, 110), Accent = new(140, 90, 50),
    };

    static readonly Color32 SausageSkin = new(212, 118, 88);

    /// <summary>
    /// Shirt, Pants and Hair are not set in the sausage looks and keep the record's defaults. The
    /// role colour sits in Accent and Shoes instead.
    /// </summary>
    public static readonly CharacterLook SausagePlayer = new()
    {
        Name = "SausagePlayer", Style = CharacterStyle.Sausage, Role = CharacterRole.Player, WithHats = true,
        Skin = SausageSkin, Accent = Blue, Shoes = Blue,
    };

    public static readonly CharacterLook SausageEnemy = new()
    {
        Name = "SausageEnemy", Style = CharacterStyle.Sausage, Role = CharacterRole.Enemy, Angry = true,
        Skin = new(180, 88, 66), Accent = Red, Shoes = Red,
    };

    /// <summary>
    /// Angry carries over from SausageEnemy, while the skin is darker and both role-coloured fields
    /// switch from Red to DarkRed.
    /// </summary>
    public static readonly CharacterLook SausageBigEnemy = SausageEnemy with
    {
        Name = "SausageBigEnemy", Role = CharacterRole.BigEnemy, Scale = BigScale, Bulk = BigBulk, MassScale = BigMass,
        Skin = new(150, 70, 55), Accent = DarkRed, Shoes = DarkRed,
    };

    public static readonly CharacterLook SausageHostage = new()
    {
        Name = "SausageHostage", Style = CharacterStyle.Sausage, Role = CharacterRole.Hostage, Scale = HostageScale,
        Skin = new(232, 150, 112), Accent = Yellow, Shoes = Yellow,
    };

    static readonly Color32 Suit = new(236, 236, 242);

    public static readonly CharacterLook AstroPlayer = new()
    {
        Name = "AstroPlayer", Style = CharacterStyle.Astronaut, Role = CharacterRole.Player, WithHats = true,
        Shirt = Suit, Skin = new(150, 150, 160), Shoes = new(110, 110, 120), Accent = Blue, Eyes = new(30, 45, 90),
    };

    public static readonly CharacterLook AstroEnemy = new()
    {
        Name = "AstroEnemy", Style = CharacterStyle.Astronaut, Role = CharacterRole.Enemy, Angry = true,
        Shirt = new(70, 70, 80), Skin = new(40, 40, 45), Shoes = new(35, 35, 40), Accent = Red, Eyes = new(170, 25, 25),
    };

    /// <summary>
    /// Keeps the dark Skin, the Shoes, the red Eyes and Angry of AstroEnemy. Gold accents in place
    /// of Red tell the two apart besides size.
    /// </summary>
    public static readonly CharacterLook AstroBigEnemy = AstroEnemy with
    {
        Name = "AstroBigEnemy", Role = CharacterRole.BigEnemy, Scale = BigScale, Bulk = BigBulk, MassScale = BigMass,
        Shirt = new(55, 40, 45), Accent = Gold,
    };

    public static readonly CharacterLook AstroHostage = new()
    {
        Name = "AstroHostage", Style = CharacterStyle.Astronaut, Role = CharacterRole.Hostage, Scale = HostageScale,
        Shirt = new(245, 232, 170), Skin = new(150, 150, 160), Shoes = new(120, 100, 60), Accent = Yellow, Eyes = new(30, 45, 90),
    };

    /// <summary>Every look, in a stable order.</summary>
    public static readonly IReadOnlyList<CharacterLook> All = new[]
    {
        Player, Enemy, BigEnemy, Hostage,
        SausagePlayer, SausageEnemy, SausageBigEnemy, SausageHostage,
        AstroPlayer, AstroEnemy, AstroBigEnemy, AstroHostage,
    };

    /// <summary>The look for a role in a style.</summary>
    public static CharacterLook Get(CharacterStyle style, CharacterRole role)
    {
        // A plain scan in which the first match wins. Each pair of style and role occurs once in
        // All, three styles by four roles, so the order does not affect the result; a second look
        // for the same pair would never be returned.
        for (int i = 0; i < All.Count; i++)
            if (All[i].Style == style && All[i].Role == role) return All[i];
        // Reached only when no look has the pair, such as an undefined enum value or a new style
        // or role without its entries in All.
        throw new ArgumentOutOfRangeException(nameof(role));
    }
}
