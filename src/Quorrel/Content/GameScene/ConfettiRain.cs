using System.Numerics;
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;

namespace Quorrel.Content.GameScene;

/// <summary>Confetti for the screens: coloured flakes that fall across the element, swaying and spinning,
/// on real time so they also fall while the game is paused. Runs only while active.</summary>
internal sealed class ConfettiRain : Component
{
    /// <summary>A burst: every time the element is shown its flakes fall through once from above, then it
    /// hides itself. Otherwise they keep falling for as long as it is shown.</summary>
    public bool playOnce;

    /// <summary>A burst falls faster than the steady rain: it is over within a few seconds.</summary>
    public const float BurstSpeedFactor = 3f;

    static readonly Color[] colors =
    [
        Color.FromBytes(255, 82, 96), Color.FromBytes(255, 200, 60), Color.FromBytes(80, 200, 255),
        Color.FromBytes(120, 230, 110), Color.FromBytes(190, 110, 255), Color.FromBytes(255, 150, 210),
    ];

    RectTransform[] flakes = [];
    Vector2[] speed = [];
    float[] phase = [];
    RectTransform? area;

    /// <summary>Makes <paramref name="count"/> flakes under this element.</summary>
    public void Build(int count)
    {
        area = GetComponent<RectTransform>();
        flakes = new RectTransform[count];
        speed = new Vector2[count];
        phase = new float[count];
        var sprite = Sprites.RoundedRect(16, 24, 4f);
        for (int i = 0; i < count; i++)
        {
            var rt = Ui.CreateRect("Flake", Transform, new Vector2(22f, 34f));
            rt.AnchorMin = rt.AnchorMax = new Vector2(Rng.Range(0f, 1f), Rng.Range(0f, 1f));
            var img = rt.SceneObject.AddComponent<Image>();
            img.Sprite = sprite;
            img.Type = ImageType.Sliced;
            img.Color = colors[i % colors.Length];
            img.RaycastTarget = false;
            flakes[i] = rt;
            speed[i] = new Vector2(Rng.Range(0.08f, 0.18f), Rng.Range(120f, 320f));
            phase[i] = Rng.Range(0f, 6.28f);
        }
    }

    protected override void OnEnable()
    {
        if (!playOnce) return;
        // Staggered just above the top edge, so the burst pours in rather than popping up.
        for (int i = 0; i < flakes.Length; i++)
            flakes[i].AnchorMin = flakes[i].AnchorMax = new Vector2(Rng.Range(0f, 1f), 1.02f + Rng.Range(0f, 0.25f));
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        float t = Time.UnscaledElapsed;
        bool falling = false;
        for (int i = 0; i < flakes.Length; i++)
        {
            var rt = flakes[i];
            var a = rt.AnchorMin;
            if (playOnce && a.Y < -0.05f) continue;
            a.Y -= speed[i].X * (playOnce ? BurstSpeedFactor : 1f) * dt;
            if (a.Y < -0.05f && !playOnce) a.Y += 1.1f;
            falling = true;
            rt.AnchorMin = rt.AnchorMax = a;
            rt.AnchoredPosition = new Vector2(MathF.Sin(t * 2f + phase[i]) * 30f, 0f);
            rt.Transform.LocalRotation = MathX.Euler(0f, 0f, (t * speed[i].Y + phase[i] * 57f) % 360f);
        }
        if (playOnce && !falling) SceneObject.SetActive(false);
    }
}
