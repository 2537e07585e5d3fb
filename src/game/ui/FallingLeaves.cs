using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.UI;

/// <summary>
/// Leaves drifting down over the menu's picture, swaying and turning, on real time (the menu is often
/// reached with the game still paused). The leaves are made once and wrap round to the top.
/// </summary>
public class FallingLeaves : Behaviour
{
    public List<Sprite> leafSprites = [];

    public int count = 18;

    /// <summary>Canvas units per second, the slowest and the fastest leaf.</summary>
    public Vector2 fallSpeed = new(40f, 90f);

    /// <summary>Canvas units of side-to-side sway.</summary>
    public float sway = 36f;

    public float leafSize = 34f;

    // The leaves come down over the left of the picture, clear of the language controls in the top right.
    private const float FirstColumn = 0.02f;
    private const float LastColumn = 0.55f;

    private readonly List<Leaf> leaves = [];
    private RectTransform? area;

    protected override void Start()
    {
        area = RectTransform.Of(SceneObject);
        if (leafSprites.Count == 0)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            var obj = SceneObject.Create("Leaf", Transform);
            obj.Layer = SceneObject.Layer;
            RectTransform rect = obj.AddComponent<RectTransform>();
            rect.sizeDelta = new Vector2(leafSize * (0.7f + (0.6f * Noise(i, 1))));
            Image image = obj.AddComponent<Image>();
            image.sprite = leafSprites[i % leafSprites.Count];
            image.raycastTarget = false;
            leaves.Add(new Leaf(rect, Noise(i, 2), Noise(i, 3), fallSpeed.X + ((fallSpeed.Y - fallSpeed.X) * Noise(i, 4)), 0.6f + Noise(i, 5)));
        }
    }

    protected override void Update()
    {
        if (area is null)
        {
            return;
        }

        Vector2 size = area.LocalRect.Size;
        float dt = Time.UnscaledDeltaTime;
        float now = Time.RealTime;
        foreach (Leaf leaf in leaves)
        {
            leaf.Fallen += leaf.Speed * dt;
            float span = size.Y + (2f * leafSize);
            float y = (size.Y / 2f) + leafSize - ((leaf.StartHeight * span) + leaf.Fallen) % span;
            float x = ((FirstColumn + (leaf.Column * (LastColumn - FirstColumn)) - 0.5f) * size.X) + (sway * MathF.Sin((now * leaf.Turn) + (leaf.Column * 20f)));
            leaf.Rect.AnchoredPosition = new Vector2(x, y);
            leaf.Rect.Transform.LocalAngle = (now * leaf.Turn * 60f) + (leaf.StartHeight * 360f);
        }
    }

    /// <summary>A fixed pseudo-random number in 0..1 per leaf and purpose, so the menu draws nothing from the game's generator.</summary>
    private static float Noise(int leaf, int purpose)
    {
        uint h = (uint)((leaf * 73856093) ^ (purpose * 19349663));
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFF) / 65535f;
    }

    private sealed class Leaf(RectTransform rect, float column, float startHeight, float speed, float turn)
    {
        public RectTransform Rect { get; } = rect;

        public float Column { get; } = column;

        public float StartHeight { get; } = startHeight;

        public float Speed { get; } = speed;

        public float Turn { get; } = turn;

        public float Fallen { get; set; }
    }
}
