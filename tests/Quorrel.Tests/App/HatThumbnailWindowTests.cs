using Quorrel.Content;
using Quorrel.Content.Characters;
using Quorrel.Content.Meta;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Tests.Rendering;
using Quorrel.Framework;
using Quorrel.Level;
using Quorrel.Platform;

namespace Quorrel.Tests.App;

/// <summary>The free-hat offer draws its thumbnail in a real window, and a level that shows no hats draws none.</summary>
public sealed class HatThumbnailWindowTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quorrel-thumbs-").FullName;

    public HatThumbnailWindowTests()
    {
        DataFolder.Override = dir;
        StoredSettings.Reload();
    }

    public void Dispose()
    {
        Services.Reset();
        DataFolder.Override = null;
        StoredSettings.Reload();
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void The_offer_draws_its_hat_when_it_opens_and_not_before()
    {
        int openedAt = -1, renderedBeforeOffer = -1;
        string? hat = null;
        var pixels = new Color32[256 * 256];
        int opaque = 0;
        WindowHost? host = null;
        host = new WindowHost(new WindowHostOptions
        {
            Title = "Quorrel thumbnail test",
            Hidden = true,
            Frames = 120,
            TargetFps = 0,
            Boot = static () =>
            {
                GameBoot.UseDesktopServices();
                GameBoot.Boot();
            },
            Shutdown = GameBoot.Shutdown,
        });
        host.FrameDrawn += () =>
        {
            var gc = GameController.Instance;
            if (gc == null || host.FrameCount < 30) return;
            if (openedAt < 0)
            {
                renderedBeforeOffer = HatModels.Ids.Sum(id => HatThumbnails.Target(id)?.RenderCount ?? 0);
                hat = gc.freeSkinId = Quorrel.Meta.SkinController.GetLockedSkinIdRandomly();
                gc.OpenSkinOffer();
                openedAt = host.FrameCount;
            }
            else if (host.FrameCount == openedAt + 3 && hat != null && HatThumbnails.Target(hat) is { } target)
            {
                host.Renderer!.ReadPixels(target, pixels);
                opaque = pixels.Count(p => p.A > 200);
            }
        };

        Assert.Equal(0, host.Run());

        Assert.True(openedAt > 0, "the game scene never came up");
        Assert.Equal(0, renderedBeforeOffer);
        Assert.NotNull(hat);
        Assert.True(opaque > 256 * 256 / 50, $"the thumbnail of {hat} shows {opaque} opaque pixels");
    }
}
