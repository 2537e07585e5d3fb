/*
 * Plays a list of waves one after another, with Update as the starter and one routine per wave as
 * the worker. When no wave is active, Update starts StartWave, which builds and shuffles the list
 * of units, spawns them through SpawnEnemy and waits for activeEnemies to empty. Each unit's death
 * call takes it off that list, so deaths let the routine go on. It then lowers isWaveActive,
 * advances currentWaveIndex and raises OnWaveUpdated, and a later Update starts the next wave if
 * one is left. Start pads the wave list first, since Update compares the index with its length.
 */
using System.Collections;
using System.Numerics;
using Localization;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Routines;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;

namespace Quellmarch.Game.Waves;

/// <summary>
/// A wave runner of its own: each wave is a list of kinds with quantities, spawned one at a time in a
/// shuffled order and in small bursts, each unit announced by a marker; a wave ends when every unit it
/// spawned is dead, and the next starts at once. No growth, no bosses of its own.
/// </summary>
public class WaveSpawner : Behaviour
{
    /// <summary>
    /// Shorter lists are padded with empty waves, which spawn nothing and end as soon as StartWave
    /// reaches its wait, still raising OnWaveUpdated.
    /// </summary>
    private const int MinimumWaves = 20;
    private const float EdgeMargin = 0.5f;
    private const float CaptionSeconds = 2f;
    private const string CurrentWaveKey = "waves.current";
    private const string RemainingKey = "waves.remaining";
    private const string ClearedKey = "waves.cleared";
    private const string AllDoneKey = "waves.all_done";
    private const string CountdownKey = "waves.countdown";

    public enum EnemyCategory
    {
        Boss = 0,
        Elite = 1,
        Normal = 2,
    }

    public List<Wave> waves = [];
    public float waveInterval = 5f;
    public SceneObject? spawnAreaBackground;
    public Vector2 spawnAreaMin;
    public Vector2 spawnAreaMax;
    public Label? currentWaveText;
    public Label? timerText;
    public Label? enemiesRemainingText;
    public Label? waveClearedText;
    public Template? warningPrefab;
    public float warningDuration = 2f;
    private int currentWaveIndex;
    private bool isWaveActive;
    private float waveTimer;
    private readonly List<SceneObject> activeEnemies = [];
    private readonly TemplatePools units = new();
    private readonly Dictionary<SceneObject, Action> deathCalls = [];
    private Action? onWaveUpdated;
    /// <summary>
    /// No count can be -1, so the next UpdateEnemiesRemainingUI writes the label even when the
    /// count is 0.
    /// </summary>
    private int shownRemaining = -1;
    private LanguageManager? languageSource;

    /// <summary>Raised after each wave has ended.</summary>
    public event Action? OnWaveUpdated
    {
        add => Swap(value, subscribe: true);
        remove => Swap(value, subscribe: false);
    }

    public int CurrentWaveNumber => currentWaveIndex + 1;

    public int TotalWaves => waves.Count;

    public int RemainingEnemies => activeEnemies.Count;

    /// <summary>
    /// Turns true once the index has moved past the last entry, so it is still false while the last
    /// wave is being fought: with 20 waves, index 19 gives false and 20 gives true.
    /// </summary>
    public bool IsFinalWave => currentWaveIndex >= waves.Count;

    /// <summary>
    /// Changes the handler list without a lock: a new delegate is built from the value last seen
    /// and stored only if the field still holds that value. If another thread got in between,
    /// CompareExchange returns that thread's delegate and the loop builds again from it, so no
    /// subscription is lost.
    /// </summary>
    private void Swap(Action? handler, bool subscribe)
    {
        Action? seen = onWaveUpdated;
        while (true)
        {
            Action? next = subscribe ? (Action?)Delegate.Combine(seen, handler) : (Action?)Delegate.Remove(seen, handler);
            Action? found = Interlocked.CompareExchange(ref onWaveUpdated, next, seen);
            if (ReferenceEquals(found, seen))
            {
                return;
            }

            seen = found;
        }
    }

    protected override void Start()
    {
        InitializeWaves();
        UpdateWaveUI();
        waveClearedText?.SceneObject.SetActive(false);
        languageSource = LanguageManager.Instance;
        if (languageSource is not null)
        {
            languageSource.OnLanguageChanged += OnLanguageChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (languageSource is not null)
        {
            languageSource.OnLanguageChanged -= OnLanguageChanged;
            languageSource = null;
        }
    }

    internal void InitializeWaves()
    {
        waves ??= [];
        while (waves.Count < MinimumWaves)
        {
            waves.Add(new Wave());
        }
    }

    protected override void Update()
    {
        if (currentWaveIndex < waves.Count)
        {
            if (isWaveActive)
            {
                UpdateEnemiesRemainingUI();
            }
            else
            {
                StartRoutine(StartWave(waves[currentWaveIndex]));
            }

            return;
        }

        if (timerText)
        {
            timerText!.text = Localized(AllDoneKey);
        }

        if (enemiesRemainingText)
        {
            enemiesRemainingText!.SceneObject.SetActive(false);
        }
    }

    private IEnumerator StartWave(Wave wave)
    {
        // Raised before the first wait; while it is false, Update would start the same wave again
        // in each frame.
        isWaveActive = true;
        waveClearedText?.SceneObject.SetActive(false);
        UpdateWaveUI();

        List<Template?> spawnList = Shuffled(BuildSpawnList(wave));
        while (spawnList.Count > 0)
        {
            // The upper bound is exclusive, so a burst has 2 to 5 units, or fewer when the list
            // runs out: 7 units may come as 5 and then 2.
            int batch = Math.Min(GameRandom.Range(2, 6), spawnList.Count);
            for (int i = 0; i < batch; i++)
            {
                // Waits for the whole nested routine, marker time included, so even within a burst
                // units come one after another: with the default marker of 2 s, about 2.05 to 2.1
                // s apart.
                yield return SpawnEnemy(spawnList[0]);
                spawnList.RemoveAt(0);
                yield return new WaitForSeconds(GameRandom.Range(0.05f, 0.1f));
            }

            if (spawnList.Count > 0)
            {
                yield return new WaitForSeconds(GameRandom.Range(0.3f, 0.5f));
            }
        }

        yield return new WaitUntil(() => activeEnemies.Count == 0);
        isWaveActive = false;
        // Advanced before the event, so a listener reading CurrentWaveNumber gets the coming wave.
        // ShowWaveComplete relies on it too, as the index now equals the number, counted from 1,
        // of the wave just cleared.
        currentWaveIndex++;
        onWaveUpdated?.Invoke();
        StartRoutine(ShowWaveComplete());
    }

    /// <summary>Each kind with a template, <see cref="EnemyType.quantity"/> times, in the wave's order.</summary>
    internal static List<Template?> BuildSpawnList(Wave wave)
    {
        // A missing list counts as empty, and a quantity of zero or less adds nothing; 3 of A and
        // 2 of B give A, A, A, B, B.
        var list = new List<Template?>();
        foreach (EnemyType? type in wave.enemyTypes ?? [])
        {
            if (type?.prefab is null)
            {
                continue;
            }

            for (int i = 0; i < type.quantity; i++)
            {
                list.Add(type.prefab);
            }
        }

        return list;
    }

    /// <summary>Sorted by keys from a freshly seeded generator of its own; equal keys keep their order.</summary>
    internal static List<Template?> Shuffled(List<Template?> list)
    {
        Random keys = GameRandom.CreateGeneral();
        var keyed = new (int Key, int Order, Template? Entry)[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            keyed[i] = (keys.Next(), i, list[i]);
        }

        // Array.Sort is not stable, so the original position breaks ties: keys 70, 20, 20 for A,
        // B, C give B, C, A.
        Array.Sort(keyed, static (a, b) => a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Order.CompareTo(b.Order));
        var shuffled = new List<Template?>(keyed.Length);
        foreach ((int _, int _, Template? entry) in keyed)
        {
            shuffled.Add(entry);
        }

        return shuffled;
    }

    private IEnumerator SpawnEnemy(Template? template)
    {
        if (template is null)
        {
            Log.Error("尝试生成空预制体！");
            yield break;
        }

        // Chosen once and used for both marker and unit, so the unit appears where the marker
        // announced it.
        Vector3 position = GetRandomSpawnPosition();
        World.Current?.Pools.Take(warningPrefab, position, Quaternion.Identity);
        yield return new WaitForSeconds(warningDuration);

        SceneObject? unit = units.Take(template, position, Quaternion.Identity);
        if (unit is null)
        {
            yield break;
        }

        activeEnemies.Add(unit);
        // Each template needs an Enemy component: its onDeath is what takes the unit off
        // activeEnemies, and StartWave does not go on until that list is empty.
        if (unit.GetComponent<Enemy>() is { } enemy)
        {
            if (!deathCalls.TryGetValue(unit, out Action? died))
            {
                // Made once per unit: a unit spawned again from the pool is listened to with the same call.
                died = () => OnEnemyDeath(unit);
                deathCalls.Add(unit, died);
            }

            enemy.onDeath += died;
        }
        else
        {
            Log.Warning(template.Root.Name + " 缺少EnemyHealth组件！");
        }
    }

    internal void OnEnemyDeath(SceneObject unit) => activeEnemies.Remove(unit);

    /// <summary>Anywhere in the field, half a unit in from its edges; no distance from the hero is kept.</summary>
    internal Vector3 GetRandomSpawnPosition()
    {
        if (spawnAreaBackground && spawnAreaBackground!.GetComponent<Collider2D>() is { } area)
        {
            Rect bounds = area.Bounds;
            Vector2 c = bounds.Center;
            float ex = bounds.Width / 2f;
            float ey = bounds.Height / 2f;
            return new Vector3(
                GameRandom.Range(c.X - ex + EdgeMargin, c.X + ex - EdgeMargin),
                GameRandom.Range(c.Y - ey + EdgeMargin, c.Y + ey - EdgeMargin),
                0f);
        }

        // Math.Clamp throws when its lower bound exceeds the upper one, so the upper is raised to
        // at least the lower. In an area from 0 to 0.6 the bounds would be 0.5 and 0.1; with
        // MathF.Max both are 0.5.
        float x = Math.Clamp(GameRandom.Range(spawnAreaMin.X, spawnAreaMax.X), spawnAreaMin.X + EdgeMargin, MathF.Max(spawnAreaMax.X - EdgeMargin, spawnAreaMin.X + EdgeMargin));
        float second = Math.Clamp(GameRandom.Range(spawnAreaMin.Y, spawnAreaMax.Y), spawnAreaMin.Y + EdgeMargin, MathF.Max(spawnAreaMax.Y - EdgeMargin, spawnAreaMin.Y + EdgeMargin));
        return new Vector3(x, 0f, second);
    }

    /// <summary>A random template of the category among <paramref name="types"/>, or none with an error.</summary>
    public Template? GetEnemyPrefab(List<EnemyType> types, EnemyCategory category)
    {
        var kept = new List<Template>();
        foreach (EnemyType? type in types ?? [])
        {
            if (type?.prefab is not null && Matches(type, category))
            {
                kept.Add(type.prefab);
            }
        }

        if (kept.Count == 0)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "找不到匹配的{0}类型敌人！", category.ToString()));
            return null;
        }

        return kept[GameRandom.Range(0, kept.Count)];
    }

    /// <summary>
    /// A type flagged as both boss and elite matches either of those categories; the last arm,
    /// which serves Normal, needs both flags off.
    /// </summary>
    private static bool Matches(EnemyType type, EnemyCategory category) => category switch
    {
        EnemyCategory.Boss => type.isBoss,
        EnemyCategory.Elite => type.isElite,
        _ => !type.isBoss && !type.isElite,
    };

    private IEnumerator ShowWaveComplete()
    {
        if (!waveClearedText || currentWaveIndex > waves.Count)
        {
            yield break;
        }

        waveClearedText!.text = Localized(ClearedKey, currentWaveIndex);
        waveClearedText.SceneObject.SetActive(true);
        yield return new WaitForSeconds(CaptionSeconds);
        // The label can be destroyed during the wait, so it is tested again before use.
        if (waveClearedText)
        {
            waveClearedText.SceneObject.SetActive(false);
        }
    }

    internal void UpdateWaveUI()
    {
        if (currentWaveText)
        {
            currentWaveText!.text = Localized(CurrentWaveKey, currentWaveIndex + 1, waves.Count);
        }
    }

    // Rewritten only when the count changes, so the frame stays free of new strings.
    internal void UpdateEnemiesRemainingUI()
    {
        if (!enemiesRemainingText || shownRemaining == activeEnemies.Count)
        {
            return;
        }

        shownRemaining = activeEnemies.Count;
        enemiesRemainingText!.text = Localized(RemainingKey, shownRemaining);
    }

    /// <summary>The countdown caption; kept for layouts that want one, nothing shows it now.</summary>
    internal void UpdateTimerUI()
    {
        if (timerText)
        {
            timerText!.text = Localized(CountdownKey, (int)MathF.Ceiling(waveInterval - waveTimer));
        }
    }

    /// <summary>
    /// Puts the remembered count back to -1, without which an unchanged count would keep its old
    /// language. The cleared caption is rewritten only while it is showing.
    /// </summary>
    private void OnLanguageChanged(LanguageType language)
    {
        UpdateWaveUI();
        shownRemaining = -1;
        if (isWaveActive)
        {
            UpdateEnemiesRemainingUI();
        }

        if (waveClearedText && waveClearedText!.SceneObject.ActiveSelf)
        {
            waveClearedText.text = Localized(ClearedKey, currentWaveIndex);
        }
    }

    /// <summary>
    /// Without a language manager the bare key is shown, so a label still gets some text.
    /// </summary>
    private static string Localized(string key, params object[] args)
    {
        LanguageManager? languages = LanguageManager.Instance;
        if (languages is null)
        {
            return key;
        }

        return args.Length == 0 ? languages.GetLocalizedText(key) : languages.GetLocalizedText(key, args);
    }
}
