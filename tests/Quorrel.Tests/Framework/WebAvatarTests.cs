/*
 * Checks how WebAvatar turns an address into a shown texture, using a loopback HTTP server, a
 * headless engine host and a renderer that takes a body starting with the PNG signature for a
 * picture. Each test routes its answers, creates an avatar, steps a frame and lets Load drive the
 * downloads to their end. The caches, the default texture and the renderer are static, so the
 * constructor and Dispose reset them around each test.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;
using Quorrel.Framework;
using static Quorrel.Tests.Framework.LoopbackHttpServer;

namespace Quorrel.Tests.Framework;

public sealed class WebAvatarTests : IDisposable
{
    /// <summary>
    /// Limits each wait on a transfer, so one that never completes fails the test with a
    /// TimeoutException instead of hanging the run.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);
    static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    readonly HeadlessHost host = new();
    readonly LoopbackHttpServer server = new();

    /// <summary>Stands in for the window renderer's decoder: any body starting with the PNG signature becomes a 2 × 2 texture.</summary>
    sealed class DecodingRenderer : IRenderer
    {
        public int Decoded;
        public RenderStats Stats => default;
        public void RenderAllCameras() { }
        public void Render(Camera camera) { }
        public void RenderTo(Camera camera, RenderTexture target) { }
        public void DrawDebugLines(Camera? camera) { }

        public bool TryDecodeImage(ReadOnlySpan<byte> encoded, [NotNullWhen(true)] out Texture? texture)
        {
            // A body shorter than the eight signature bytes does not match either, so the texture
            // is null and the method returns false, as NotNullWhen promises.
            texture = encoded.StartsWith(Png) ? new Texture(2, 2) : null;
            if (texture != null) Decoded++;
            return texture != null;
        }
    }

    readonly DecodingRenderer renderer = new();

    public WebAvatarTests()
    {
        // Field initializers run before this body, so the host and the server exist by the time
        // the static settings are changed.
        WebAvatar.ClearCache();
        Graphics.Renderer = renderer;
        WebRequest.Instance.host = server.BaseUrl;
    }

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
        Graphics.Renderer = null;
        WebAvatar.ClearCache();
        WebAvatar.DefaultTexture = null;
    }

    static WebAvatar NewAvatar()
    {
        // Each call makes its own canvas, so two avatars in one test share nothing but the static
        // caches.
        var rt = Ui.CreateRect("Avatar", Ui.CreateCanvas("Canvas").Transform, new System.Numerics.Vector2(128f, 128f));
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<WebAvatar>();
    }

    void RoutePicture(string path) => server.Route(path, new Answer(200, "image/png", Png));

    /// <summary>
    /// Waits for the transfer, then steps a frame so that its callback runs. A pointer answer makes
    /// that callback start a second request, which keeps PendingCount above zero and the loop
    /// going. When no transfer is found under avatar.Url, the loop only steps.
    /// </summary>
    async Task Load(WebAvatar avatar, string url)
    {
        avatar.Url = url;
        while (WebRequest.Instance.PendingCount > 0)
        {
            var pending = WebRequest.Instance.GetTransfer(avatar.Url);
            if (pending != null) await pending.Completion.WaitAsync(Bound);
            host.Step();
        }
    }

    [Fact]
    public async Task A_pointer_answer_then_a_picture_fill_each_cache_once_and_the_image_shows_the_picture()
    {
        RoutePicture("/real.png");
        // The slashes are written as \/, a legal JSON escape, so the redirect checked below equals
        // the plain address only if the answer was unescaped.
        var pointer = "{\"data\":{\"url\":\"" + server.Url("/real.png").Replace("/", "\\/") + "\"}}";
        server.Route("/profile", new Answer(200, "application/json", Encoding.UTF8.GetBytes(pointer)));
        var avatar = NewAvatar();
        host.Step();

        await Load(avatar, server.Url("/profile"));

        Assert.Equal(server.Url("/real.png"), Assert.Single(WebAvatar.Redirects).Value);
        Assert.Equal(server.Url("/real.png"), Assert.Single(WebAvatar.CachedAddresses));
        var texture = WebAvatar.GetCached(server.Url("/real.png"));
        Assert.NotNull(texture);
        Assert.Same(texture, avatar.ShownTexture);
        Assert.Same(texture, avatar.GetComponent<Image>()!.Sprite!.Texture);

        // A second avatar on the pointer address is served from the caches without a request.
        int requests = server.RequestLines.Count;
        var other = NewAvatar();
        host.Step();
        other.Url = server.Url("/profile");
        // No frame is stepped after Url is set, so the cached texture has to appear within the
        // assignment itself.
        Assert.Same(texture, other.ShownTexture);
        Assert.Equal(requests, server.RequestLines.Count);
    }

    [Fact]
    public async Task The_26th_picture_evicts_the_oldest_but_a_texture_still_shown_is_kept_until_it_is_let_go()
    {
        // The bound is inclusive, so this routes one picture more than the cache may hold.
        for (int i = 0; i <= WebAvatar.MaxCacheAllowed; i++) RoutePicture("/p" + i + ".png");
        var keeper = NewAvatar();
        var browser = NewAvatar();
        host.Step();
        await Load(keeper, server.Url("/p0.png"));
        var first = keeper.ShownTexture!;
        await Load(browser, server.Url("/p1.png"));
        var second = browser.ShownTexture!;
        for (int i = 2; i <= WebAvatar.MaxCacheAllowed; i++) await Load(browser, server.Url("/p" + i + ".png"));

        Assert.Equal(WebAvatar.MaxCacheAllowed, WebAvatar.CachedAddresses.Count);
        Assert.DoesNotContain(server.Url("/p0.png"), WebAvatar.CachedAddresses);
        Assert.False(first.IsDisposed, "an evicted texture was destroyed while an avatar showed it");
        Assert.Same(first, keeper.ShownTexture);
        // The browser moved on from this picture long ago, but it is still cached, and that alone
        // keeps it from being disposed.
        Assert.False(second.IsDisposed);

        // The first texture has already left the cache, so the keeper was its last user and
        // letting go disposes it at once.
        keeper.Url = "";
        Assert.True(first.IsDisposed);
    }

    [Fact]
    public async Task Without_a_decoding_renderer_the_image_keeps_the_default_texture()
    {
        // The download still succeeds here; only the decoding is impossible, so nothing may enter
        // the cache.
        Graphics.Renderer = null;
        var fallback = new Texture(1, 1);
        WebAvatar.DefaultTexture = fallback;
        RoutePicture("/face.png");
        var avatar = NewAvatar();
        host.Step();
        await Load(avatar, server.Url("/face.png"));
        Assert.Same(fallback, avatar.ShownTexture);
        Assert.Empty(WebAvatar.CachedAddresses);
    }
}
