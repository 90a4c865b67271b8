namespace Quorrel.Content.Characters;

/// <summary>Who a character is in a level; sets its states, colours and build.</summary>
public enum CharacterRole
{
    Player,
    Enemy,
    BigEnemy,
    Hostage,
}
