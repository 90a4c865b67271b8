/*
 * Runs SceneSwitch.Open on a headless host and checks both outcomes: a registered screen replaces
 * the game scene, while an unregistered one leaves it loaded and logs a warning.
 */
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Level;

namespace Quorrel.Tests.Level;

public sealed class SceneSwitchTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_meta_screen_opens_only_when_the_build_has_it(bool registered)
    {
        const string screen = "TestMetaScreen";
        Scenes.Register(SceneSwitch.Game, static _ => new SceneObject("GameRoot"));
        // Scenes is static, so the false case removes the name explicitly and does not depend on
        // which case ran first.
        if (registered) Scenes.Register(screen, static _ => new SceneObject("MetaRoot"));
        else Scenes.Unregister(screen);
        Scenes.LoadNow(SceneSwitch.Game);
        using var log = new LogCapture();

        SceneSwitch.Open(SceneSwitch.Game, screen);
        host.Step();

        Assert.Equal(!registered, Scenes.IsLoaded(SceneSwitch.Game));
        Assert.Equal(registered, Scenes.IsLoaded(screen));
        Assert.Equal(!registered, log.Contains(LogLevel.Warning, $"Screen '{screen}' is not available."));
    }
}
