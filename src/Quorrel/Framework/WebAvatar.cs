using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;
using Quorrel.Engine.UI;

namespace Quorrel.Framework;

/// <summary>Shows a picture fetched from an address on an image, through a small shared cache. An address may
/// answer with a JSON document ({"data":{"url":…}}) that points at the real picture.</summary>
/// <remarks>
/// PNG and JPEG answers are decoded by the renderer; without one (headless) the image keeps
/// <see cref="DefaultTexture"/>. The cache keeps <see cref="MaxCacheAllowed"/> pictures, evicting the oldest; an
/// evicted texture that an avatar still shows is released only once no avatar shows it.
/// </remarks>
public sealed class WebAvatar : Component
{
    /// <summary>Pictures kept in the cache.</summary>
    public const int MaxCacheAllowed = 25;

    /// <summary>Pointer answers followed for one address before giving up (a pointer cycle ends here).</summary>
    public const int MaxRedirectHops = 5;

    static readonly List<string> cacheList = new();
    static readonly Dictionary<string, Texture> cacheDict = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> redirectCacheDict = new(StringComparer.Ordinal);
    static readonly Dictionary<Texture, int> shownBy = new();
    static readonly HashSet<Texture> evictedWhileShown = new();
    static readonly Dictionary<Texture, Sprite> sprites = new();

    /// <summary>Shown while nothing is loaded; none by default.</summary>
    public static Texture? DefaultTexture { get; set; }

    /// <summary>Where the picture shows; taken from this object when not set.</summary>
    public Image? image;

    string url = "";
    Texture? shown;

    /// <summary>Cached addresses, oldest first.</summary>
    public static IReadOnlyList<string> CachedAddresses => cacheList;

    /// <summary>Addresses known to point at another address.</summary>
    public static IReadOnlyDictionary<string, string> Redirects => redirectCacheDict;

    /// <summary>The cached picture of an address, or null.</summary>
    public static Texture? GetCached(string address) => cacheDict.GetValueOrDefault(address);

    /// <summary>The texture this avatar shows (null or <see cref="DefaultTexture"/> while nothing is loaded).</summary>
    public Texture? ShownTexture => shown;

    /// <summary>The picture's address; setting a new one loads it.</summary>
    public string Url
    {
        get => url;
        set
        {
            value ??= "";
            if (value == url) return;
            if (url.Length > 0 && WebRequest.HasInstance) WebRequest.Instance.Abort(url);
            url = value;
            Show(DefaultTexture);
            if (url.Length == 0) return;
            if (IsActiveAndEnabled) Load();
            else if (cacheDict.TryGetValue(url, out var cached)) Show(cached);
        }
    }

    protected override void Awake() => image ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        if (url.Length > 0 && (shown == null || shown == DefaultTexture)) Load();
    }

    protected override void OnDisable()
    {
        if (url.Length > 0) Show(DefaultTexture);
    }

    protected override void OnDestroy() => Show(null);

    void Load()
    {
        var address = url;
        for (int hop = 0; address.Length > 0; hop++)
        {
            if (cacheDict.TryGetValue(address, out var cached)) { Show(cached); return; }
            if (!redirectCacheDict.TryGetValue(address, out var target))
            {
                var requested = address;
                WebRequest.Instance.Send(requested, r => OnResponse(requested, r));
                return;
            }
            if (hop >= MaxRedirectHops)
            {
                Log.Warning("WebAvatar: too many pointers from " + WebAddress.ForLog(url));
                return;
            }
            address = target;
        }
    }

    void OnResponse(string requested, WebRequest.Result result)
    {
        if (!result.IsSuccess) return;
        if (!result.GetHeader("Content-Type").StartsWith("image/", StringComparison.OrdinalIgnoreCase))
        {
            var target = PointerTarget(result);
            if (target == null) return;
            redirectCacheDict[requested] = target;
            if (!IsDestroyed) Url = target;
            return;
        }
        var texture = Remember(requested, result.Bytes);
        if (texture != null && !IsDestroyed && url == requested) Show(texture);
    }

    // The picture's address inside a pointer answer: "data" → "url", backslashes removed, escaped as a URI.
    static string? PointerTarget(WebRequest.Result result)
    {
        if (result.Dictionary is not { } root || !root.TryGetValue("data", out var data) || data is not Dictionary<string, object?> inner
            || !inner.TryGetValue("url", out var value) || value is not string text || text.Length == 0)
        {
            Log.Warning("WebAvatar: the answer is neither a picture nor a pointer to one.");
            return null;
        }
        // Uri escapes what needs escaping in its absolute form.
        if (!Uri.TryCreate(text.Replace("\\", "", StringComparison.Ordinal), UriKind.Absolute, out var uri))
        {
            Log.Warning("WebAvatar: a pointer answer holds no usable address.");
            return null;
        }
        return uri.AbsoluteUri;
    }

    // Decodes a picture into the cache; an address already cached keeps its first texture.
    static Texture? Remember(string address, byte[] bytes)
    {
        if (cacheDict.TryGetValue(address, out var existing)) return existing;
        if (!Graphics.Renderer.TryDecodeImage(bytes, out var texture)) return null;
        texture.Name = "avatar";
        cacheList.Add(address);
        cacheDict[address] = texture;
        while (cacheList.Count > MaxCacheAllowed)
        {
            var oldest = cacheList[0];
            cacheList.RemoveAt(0);
            if (cacheDict.Remove(oldest, out var old)) Release(old);
        }
        return texture;
    }

    static void Release(Texture texture)
    {
        if (shownBy.GetValueOrDefault(texture) > 0) { evictedWhileShown.Add(texture); return; }
        sprites.Remove(texture);
        texture.Dispose();
    }

    void Show(Texture? texture)
    {
        if (ReferenceEquals(texture, shown)) return;
        var previous = shown;
        shown = texture;
        if (texture != null && texture != DefaultTexture) shownBy[texture] = shownBy.GetValueOrDefault(texture) + 1;
        if (previous != null && previous != DefaultTexture && shownBy.TryGetValue(previous, out int n))
        {
            if (n <= 1)
            {
                shownBy.Remove(previous);
                if (evictedWhileShown.Remove(previous)) Release(previous);
            }
            else shownBy[previous] = n - 1;
        }
        if (image.IsAlive() && !IsDestroyed) image.Sprite = texture == null ? null : SpriteOf(texture);
    }

    static Sprite SpriteOf(Texture texture)
    {
        if (!sprites.TryGetValue(texture, out var sprite)) sprites[texture] = sprite = new Sprite(texture);
        return sprite;
    }

    /// <summary>Empties the caches and releases their textures (a new engine run, or tests).</summary>
    public static void ClearCache()
    {
        foreach (var t in cacheDict.Values) t.Dispose();
        cacheList.Clear();
        cacheDict.Clear();
        redirectCacheDict.Clear();
        shownBy.Clear();
        evictedWhileShown.Clear();
        sprites.Clear();
    }
}
