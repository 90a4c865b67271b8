using Quorrel.Engine.Core;
using Quorrel.Level;

namespace Quorrel.Content.GameScene;

/// <summary>The tutorial's second step: when the first catch lifts the freeze, the hint to let go shows
/// while the leash still holds something, and goes once it is released (the blast) or after a while.</summary>
/// <remarks>Watches the tutorial overlay rather than being told, so the game controller's tutorial steps stay
/// as they are. A few field reads a frame.</remarks>
internal sealed class TutorialReleaseHint : Component
{
    /// <summary>Longest time the hint stays up, in real seconds.</summary>
    public const float MaxShowTime = 6f;

    public GameController? game;
    public SceneObject? hint;

    bool tutorialWasUp;
    float shownFor;

    protected override void Update()
    {
        var gc = game;
        if (gc == null || !hint.IsAlive()) return;
        bool tutorialUp = gc.panelTutorial.IsAlive() && gc.panelTutorial.ActiveSelf;
        var player = gc.player;
        bool holding = player.IsAlive() && player.attachedObjects.Count > 0;
        if (tutorialWasUp && !tutorialUp && holding)
        {
            hint.SetActive(true);
            shownFor = 0f;
        }
        tutorialWasUp = tutorialUp;
        if (!hint.ActiveSelf) return;
        shownFor += Time.UnscaledDeltaTime;
        if (!holding || shownFor > MaxShowTime || gc.State != GameState.Started) hint.SetActive(false);
    }
}
