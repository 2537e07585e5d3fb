using System.Collections;
using System.Globalization;
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Rendering;
using Quellmarch.Engine.Services;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;

namespace Quellmarch.Game.Enemies;

/// <summary>
/// The floating damage numbers: one label per hit on a screen-overlay canvas, scattered around the hit's
/// screen position, drifting up and fading out on game time (paused numbers stand still).
/// </summary>
public class DamagePopUp : Behaviour
{
    private const float Scatter = 50f;
    private const int MinimumMadeAhead = 8;
    private const float NumberWidth = 200f;
    private const float NumberHeight = 60f;

    public Color outlineColor = new(0f, 0f, 0f, 1f);
    public float outlineWidth = 0.2f;
    public DamageStyle normalDamage = new();
    public DamageStyle criticalDamage = new();
    public DamageStyle magicDamage = new();
    public Template? popUpPrefab;
    public Canvas? damageCanvas;

    [RuntimeState]
    public Camera? mainCamera;

    private static readonly string?[] AmountTexts = new string?[16_384];

    private static readonly SingleInstance<DamagePopUp> Single =
        SingleInstance.Component<DamagePopUp>(InstancePolicy.SurvivesLoads | InstancePolicy.CreatedOnFirstUse);

    private World? registeredIn;
    private Template? plainNumber;
    private ObjectPool? plainNumbers;
    private ObjectPool? designedNumbers;
    private readonly List<RisingNumber> rising = [];

    public static DamagePopUp? Instance => Single.Instance;

    protected override void Awake()
    {
        if (!Single.Claim(this) || World is not { } world)
        {
            return;
        }

        registeredIn = world;
        world.Scenes.Loaded += OnSceneLoaded;
        FindMainCamera();
    }

    protected override void OnDestroy()
    {
        if (registeredIn is null)
        {
            return;
        }

        registeredIn.Scenes.Loaded -= OnSceneLoaded;
        Single.Release(this);
        registeredIn = null;
    }

    internal void FindMainCamera() => mainCamera = Camera.Main ?? World?.FindObjectOfType<Camera>();

    internal void OnSceneLoaded(string sceneName)
    {
        ClearNumbers();
        FindMainCamera();
        if (damageCanvas == null)
        {
            damageCanvas = SceneCanvas();
        }
    }

    /// <summary>
    /// The first canvas of the scene itself. Canvases kept across loads (the popups', the platform's
    /// dialogs) draw above everything, and numbers there would cover the draw and every box.
    /// </summary>
    private Canvas? SceneCanvas()
    {
        foreach (Canvas canvas in World?.FindObjectsOfType<Canvas>() ?? [])
        {
            if (!canvas.Transform.Root.SceneObject.SurvivesSceneLoads)
            {
                return canvas;
            }
        }

        return null;
    }

    /// <summary>Shows one number; without a camera or a canvas there is nowhere to show it, and it is skipped.</summary>
    public void ShowDamage(float amount, Vector3 worldPosition, DamageType damageType)
    {
        float offsetX = GameRandom.Range(-Scatter, Scatter);
        float offsetY = GameRandom.Range(-Scatter, Scatter);
        if (mainCamera == null)
        {
            FindMainCamera();
        }

        if (damageCanvas == null)
        {
            damageCanvas = SceneCanvas();
        }

        if (mainCamera is null || damageCanvas is null)
        {
            return;
        }

        Vector3 screen = mainCamera.WorldToScreenPointBottomLeft(worldPosition);
        SceneObject number = CreateNumber(damageCanvas.Transform);
        number.Transform.Position = new Vector3(screen.X + offsetX, screen.Y + offsetY, screen.Z);
        number.Transform.Rotation = Quaternion.Identity;

        DamageStyle style = GetStyleByType(damageType);
        if (number.GetComponent<Label>() is { } label)
        {
            label.color = style.textColor;
            label.fontSize = style.fontSize;
            label.text = FormatAmount(amount);
            ApplyTextEffects(label);
        }

        Rise(number, style);
    }

    /// <summary>
    /// Does what <see cref="AnimatePopup"/> does as a routine, for every number at once from a list this
    /// service keeps: a fight shows hundreds of numbers a second, and a routine each would cost memory.
    /// The first step is taken at once, the next ones from the next frame on.
    /// </summary>
    private void Rise(SceneObject number, DamageStyle? style)
    {
        if (style is null)
        {
            return;
        }

        var entry = new RisingNumber(number, number.GetComponent<RectTransform>(), number.GetComponent<Label>(), style, Time.FrameCount);
        if (Step(ref entry))
        {
            rising.Add(entry);
        }
    }

    protected override void Update()
    {
        int kept = 0;
        for (int i = 0; i < rising.Count; i++)
        {
            RisingNumber entry = rising[i];
            if (entry.ShownInFrame != Time.FrameCount && !Step(ref entry))
            {
                continue;
            }

            rising[kept++] = entry;
        }

        rising.RemoveRange(kept, rising.Count - kept);
    }

    protected override void OnDisable() => rising.Clear();

    /// <summary>
    /// A number belongs to the scene it was shown in; on a canvas that outlives the scene (the popups')
    /// it would hang, frozen with the paused game, over the next scene's draw.
    /// </summary>
    private void ClearNumbers()
    {
        foreach (RisingNumber entry in rising)
        {
            if (entry.Number != null)
            {
                Destroy(entry.Number);
            }
        }

        rising.Clear();
    }

    /// <summary>One frame of the drift and fade; false once the number is gone or has been ended.</summary>
    private bool Step(ref RisingNumber entry)
    {
        if (!(entry.Timer < entry.Style.fadeDuration))
        {
            Destroy(entry.Number);
            return false;
        }

        if (entry.Number == null)
        {
            return false;
        }

        float delta = Time.DeltaTime;
        if (entry.Rect is { } rect)
        {
            rect.AnchoredPosition += new Vector2(0f, entry.Style.moveSpeed * delta);
        }

        if (entry.Label is { } label)
        {
            label.Alpha = 1f - Math.Clamp(entry.Timer / entry.Style.fadeDuration, 0f, 1f);
        }

        entry.Timer += delta;
        return true;
    }

    private SceneObject CreateNumber(Transform canvas)
    {
        // Numbers come and go by the hundred a second in a fight: their copies are kept and handed out again.
        if (popUpPrefab is not null && Pool(ref designedNumbers, popUpPrefab).Take(canvas) is { } copy)
        {
            return copy;
        }

        return Pool(ref plainNumbers, plainNumber ??= new Template(PlainNumber())).Take(canvas)!;
    }

    private ObjectPool Pool(ref ObjectPool? pool, Template template)
    {
        if (pool is null || !ReferenceEquals(pool.Template, template))
        {
            pool = new ObjectPool(template);
        }

        // How many numbers show at once creeps up over a fight: when the spares run out, a quarter more are
        // made at once, so the next peaks find copies waiting rather than each making one in the fight.
        if (pool.SpareCount == 0)
        {
            pool.Reserve(Math.Max(MinimumMadeAhead, rising.Count / 4));
            rising.EnsureCapacity(rising.Count + pool.SpareCount);
        }

        return pool;
    }

    /// <summary>Makes numbers ahead until <paramref name="count"/> wait unused, for a fight whose busiest moment is known ahead.</summary>
    internal void Reserve(int count)
    {
        ObjectPool pool = popUpPrefab is not null ? Pool(ref designedNumbers, popUpPrefab) : Pool(ref plainNumbers, plainNumber ??= new Template(PlainNumber()));
        pool.Reserve(count);
        rising.EnsureCapacity(count);
    }

    /// <summary>Without a designed template a plain centred label does the job.</summary>
    private static SceneObject PlainNumber()
    {
        var number = new SceneObject("DamageNumber") { Layer = Layers.UI };
        number.AddComponent<RectTransform>().sizeDelta = new Vector2(NumberWidth, NumberHeight);
        Label label = number.AddComponent<Label>();
        label.alignment = TextAnchor.MiddleCenter;
        label.wrap = false;
        label.raycastTarget = false;
        return number;
    }

    /// <summary>Nearest integer, halves to the even neighbour (12.5 → "12", 13.5 → "14").</summary>
    internal static string FormatAmount(float amount)
    {
        double rounded = Math.Round((double)amount, MidpointRounding.ToEven);
        if (rounded >= 0d && rounded < AmountTexts.Length)
        {
            // A fight shows the same few hundred numbers over and over: each is written once.
            int whole = (int)rounded;
            return AmountTexts[whole] ??= whole.ToString(CultureInfo.InvariantCulture);
        }

        return rounded.ToString("0", CultureInfo.InvariantCulture);
    }

    public DamageStyle GetStyleByType(DamageType type) => type switch
    {
        DamageType.Magic => magicDamage,
        DamageType.Critical => criticalDamage,
        _ => normalDamage,
    };

    public void ApplyTextEffects(Label label)
    {
        if (label is null)
        {
            return;
        }

        label.outlineWidth = outlineWidth;
        label.outlineColor = new Color(To8Bit(outlineColor.R), To8Bit(outlineColor.G), To8Bit(outlineColor.B), To8Bit(outlineColor.A));
    }

    private static float To8Bit(float channel) => MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f) / 255f;

    public IEnumerator AnimatePopup(SceneObject popup, DamageStyle style)
    {
        if (popup is null || style is null)
        {
            yield break;
        }

        RectTransform? rect = popup.GetComponent<RectTransform>();
        Label? label = popup.GetComponent<Label>();
        float timer = 0f;
        while (timer < style.fadeDuration)
        {
            if (popup == null)
            {
                yield break;
            }

            float delta = Time.DeltaTime;
            if (rect is not null)
            {
                rect.AnchoredPosition += new Vector2(0f, style.moveSpeed * delta);
            }

            if (label is not null)
            {
                label.Alpha = 1f - Math.Clamp(timer / style.fadeDuration, 0f, 1f);
            }

            timer += delta;
            yield return null;
        }

        Destroy(popup);
    }

    private record struct RisingNumber(SceneObject Number, RectTransform? Rect, Label? Label, DamageStyle Style, long ShownInFrame)
    {
        public float Timer;
    }

    /// <summary>How one kind of hit shows its number.</summary>
    public sealed class DamageStyle
    {
        public Color textColor = new(1f, 1f, 1f, 1f);

        public float fontSize = 36f;

        /// <summary>Upward drift in canvas units per second.</summary>
        public float moveSpeed = 1f;

        /// <summary>Seconds the number lives, fading from opaque to clear.</summary>
        public float fadeDuration = 0.5f;
    }
}
