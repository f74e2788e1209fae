using System.Numerics;
using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Shell;

/// <summary>
/// Interface confetti: a burst of small coloured pieces that fly up and fall, over the panel
/// it sits on. Played only for a reward that was granted. The pieces' paths come from the
/// game's seeded source.
/// </summary>
public sealed class Confetti : Component
{
    public const int PIECES = 48;
    public const float LIFE = 1.6f;
    static readonly Color[] Palette =
    [
        new(0.98f, 0.80f, 0.20f), new(0.93f, 0.33f, 0.45f), new(0.35f, 0.75f, 0.95f), new(0.45f, 0.85f, 0.40f), new(0.75f, 0.50f, 0.95f),
    ];

    /// <summary>Mixed into every other piece: the colour of the reward being celebrated.</summary>
    public Color tint { get; set; } = Color.white;
    public int plays { get; private set; }

    readonly List<(RectTransform rt, Vector2 velocity)> pieces = [];
    float age;

    public void Play()
    {
        plays++;
        Clear();
        age = 0;
        for (int i = 0; i < PIECES; i++)
        {
            var color = i % 2 == 0 ? tint : Palette[Rng.Range(0, Palette.Length)];
            var rt = UiFactory.Node(transform, "Confetti", new Vector2(Rng.Range(-60f, 60f), Rng.Range(-40f, 40f)), new Vector2(14, 20));
            rt.gameObject.AddComponent<Image>(img => { img.sprite = "white"; img.color = color; img.raycastTarget = false; });
            pieces.Add((rt, new Vector2(Rng.Range(-520f, 520f), Rng.Range(380f, 900f))));
        }
    }

    public bool isPlaying => pieces.Count > 0;

    public override void Update()
    {
        if (pieces.Count == 0) return;
        float dt = Time.unscaledDeltaTime;
        age += dt;
        for (int i = 0; i < pieces.Count; i++)
        {
            var (rt, v) = pieces[i];
            v.Y -= 1400f * dt;
            rt.anchoredPosition += v * dt;
            pieces[i] = (rt, v);
        }
        if (age >= LIFE) Clear();
    }

    void Clear()
    {
        foreach (var (rt, _) in pieces) Destroy(rt.gameObject);
        pieces.Clear();
    }
}
