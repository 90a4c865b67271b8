/*
 * Runs the game in a real window and opens the skin offer from the FrameDrawn callback, first
 * recording how often any hat thumbnail was rendered. Three frames later it reads the chosen hat's
 * target back, and the assertions run once the host has ended.
 */
using Quorrel.Content.Characters;
using Quorrel.Content.Meta;
using Quorrel.Engine.Core;
using Quorrel.Engine.Tests.Rendering;
using Quorrel.Level;
using Quorrel.Meta;

namespace Quorrel.Tests.App;

/// <summary>The free-hat offer draws its thumbnail in a real window, and a level that shows no hats draws none.</summary>
public sealed class HatThumbnailWindowTests : WindowGameTest
{
    [WindowFact]
    public void The_offer_draws_its_hat_when_it_opens_and_not_before()
    {
        int openedAt = -1, renderedBeforeOffer = -1, opaque = 0;
        string? hat = null;
        var pixels = new Color32[256 * 256];
        var host = GameWindow("Quorrel thumbnail test", frames: 120, targetFps: 0, autoplay: false);
        host.FrameDrawn += () =>
        {
            var gc = GameController.Instance;
            if (gc == null || host.FrameCount < 30) return;
            if (openedAt < 0)
            {
                // Must be summed before the offer opens, or the offer's own render would count. A
                // hat without a target counts as 0.
                renderedBeforeOffer = HatModels.Ids.Sum(id => HatThumbnails.Target(id)?.RenderCount ?? 0);
                hat = gc.freeSkinId = SkinController.GetLockedSkinIdRandomly();
                gc.OpenSkinOffer();
                openedAt = host.FrameCount;
            }
            else if (host.FrameCount == openedAt + 3 && HatThumbnails.Target(hat!) is { } target)
            {
                host.Renderer!.ReadPixels(target, pixels);
                opaque = pixels.Count(p => p.A > 200);
            }
        };

        Assert.Equal(0, host.Run());

        Assert.True(openedAt > 0, "the game scene never came up");
        Assert.Equal(0, renderedBeforeOffer);
        // Demands more than 1/50 of the 65,536 pixels, about 1,310, so stray pixels do not pass.
        Assert.True(opaque > pixels.Length / 50, $"the thumbnail of {hat} shows {opaque} opaque pixels");
    }
}
