using Quorrel.Engine.Core;

namespace Quorrel.Content.Characters;

/// <summary>Registers the character body templates: "Characters/" + look name for the twelve
/// humanoid looks (see <see cref="CharacterLooks"/>) and "Characters/BossMage".</summary>
public static class CharacterTemplates
{
    public const string Prefix = "Characters/";
    public const string BossMage = Prefix + "BossMage";

    /// <summary>The template path of <paramref name="look"/>.</summary>
    public static string PathOf(CharacterLook look) => Prefix + look.Name;

    /// <summary>Registers (or re-registers) every character template.</summary>
    public static void Register()
    {
        for (int i = 0; i < CharacterLooks.All.Count; i++)
        {
            var look = CharacterLooks.All[i];
            Templates.Register(PathOf(look), root => HumanoidBuilder.Build(root, look));
        }
        Templates.Register(BossMage, static root => BossMageBuilder.Build(root));
    }
}
