/*
 * Drives a fight as a chain of numbered waves, using timers in Update and one short routine per
 * wave change. Start copies the boss list, finds the player and calls StartNextWave;
 * NextWaveRoutine then resets the counters, announces the number, waits a second and settles the
 * kind of wave. StepOrdinaryWave or StepBossWave then orders spawns, which go through
 * SpawnAtPosition into activeEnemies with a death handler attached. The chain moves on when the
 * last ordinary unit dies, an ordinary wave times out, or the boss dies. These paths share the
 * same counters and flags, so the order of the routine's writes matters.
 */
using System.Collections;
using System.Numerics;
using Quellmarch.Engine.Content;
using Quellmarch.Engine.Core;
using Quellmarch.Engine.Logging;
using Quellmarch.Engine.Maths;
using Quellmarch.Engine.Physics;
using Quellmarch.Engine.Randomness;
using Quellmarch.Engine.Routines;
using Quellmarch.Engine.Text;
using Quellmarch.Engine.Timing;
using Quellmarch.Engine.UI;
using Quellmarch.Game.Enemies;
using Quellmarch.Game.UI;
using Localization;

namespace Quellmarch.Game.Waves;

/// <summary>
/// Runs the waves: announces each one, spawns ordinary units on a timer, turns every
/// <see cref="bossWaveInterval"/>-th wave into a boss wave, grows units with the wave number and declares
/// victory on the last wave.
/// </summary>
public partial class EnemySpawner : Behaviour
{
    private const int OrdinaryQuota = 20;
    /// <summary>
    /// Far above what a wave's time allows, so in practice the quota is not used up and the wave
    /// lasts for its full duration. At one spawn a second for 30 seconds, about 30 of the 9999 are
    /// ordered.
    /// </summary>
    private const int SpecificQuota = 9999;
    private const int SpawnAttempts = 30;
    private const float EdgeMargin = 0.5f;
    private const float WarningSeconds = 1f;
    private const float GapSeconds = 1f;
    private const float GrowthBase = 1.15f;
    private const string WaveKey = "hud.wave";
    private const string TimeKey = "hud.time";
    private const string BossKey = "hud.boss";

    public int totalWaves = 20;

    /// <summary>Shows the wave number.</summary>
    public Label? waveText;

    /// <summary>Shows the seconds left, or that a boss is coming.</summary>
    public Label? timerText;

    public WaveConfig normalWaveConfig = new();

    public BossWaveConfig bossWaveConfig = new();

    /// <summary>Entry i overrides wave i + 1.</summary>
    public List<SpecificWaveConfig?>? waveConfigs = [];

    public List<BossConfig> bossConfigs = [];

    /// <summary>
    /// Boss waves fall on multiples of this: with 5, waves 5, 10, 15 and 20. Zero turns them off,
    /// and is tested before the remainder, which would throw on it.
    /// </summary>
    public int bossWaveInterval = 5;

    /// <summary>
    /// Measured on waveTimer, which starts at the announcement and so includes the one-second gap:
    /// with the default 2, the boss is ordered about one second after the wave becomes a boss wave.
    /// </summary>
    public float bossSpawnDelay = 2f;

    [Serialized]
    private EnemyGrowthConfig growthConfig = new();

    /// <summary>The play field; its collision shape bounds the spawn area.</summary>
    public SceneObject? spawnAreaBackground;

    /// <summary>
    /// With spawnAreaMax, the rectangle used when the play field or its collider is missing, or
    /// when the search for a distant point fails. Its Y runs along world z.
    /// </summary>
    public Vector2 spawnAreaMin;

    public Vector2 spawnAreaMax;

    [NotNegative]
    public float safeRadius = 5f;

    /// <summary>Number of the running wave; 0 until wave 1 is announced.</summary>
    [RuntimeState]
    public int currentWave;

    private bool isBossWave;
    private bool isBossAlive;
    private float waveTimer;
    private float spawnTimer;
    /// <summary>
    /// Zero until the first gap has ended, which keeps StepOrdinaryWave from spawning while wave 1
    /// is still being announced.
    /// </summary>
    private int enemiesToSpawn;
    private int enemiesSpawned;
    private readonly List<SceneObject> activeEnemies = [];
    private readonly List<SceneObject> clearBuffer = [];
    private readonly TemplatePools units = new();
    private readonly Dictionary<SceneObject, Action> deathCalls = [];
    private readonly Stack<WarningSpawn> spareSpawns = new();
    /// <summary>
    /// Working copy of bossConfigs: unique bosses are taken out of it once chosen, while the
    /// configured list stays whole.
    /// </summary>
    private List<BossConfig> availableBosses = [];
    private BossConfig? currentBoss;
    private SceneObject? player;
    private int shownSeconds = int.MinValue;
    private bool showingBoss;
    private LanguageManager? languageSource;

    /// <summary>Raised with the new wave number at the start of every wave.</summary>
    public event Action<int>? OnWaveChanged;

    /// <summary>
    /// Decided only after the gap, so during OnWaveChanged and the second that follows it still
    /// describes the previous wave.
    /// </summary>
    public bool IsBossWave => isBossWave;

    /// <summary>Units this director made that have neither died nor been cleared, bosses included.</summary>
    public IReadOnlyList<SceneObject> ActiveEnemies => activeEnemies;

    /// <summary>
    /// Moves on by one wave per call and leaves units on the field; StepOrdinaryWave clears them
    /// itself before calling.
    /// </summary>
    public void StartNextWave() => StartRoutine(NextWaveRoutine());

    /// <summary>
    /// Counts no kill and does not test for the end of the wave, so removing the last unit this way
    /// starts nothing.
    /// </summary>
    public void RemoveEnemy(SceneObject enemy) => activeEnemies.Remove(enemy);

    /// <summary>Gives every specific wave exactly one flag per ordinary kind, as the designer's edits would.</summary>
    public void ValidateConfiguration()
    {
        if (normalWaveConfig?.enemyPrefabs is null)
        {
            return;
        }

        waveConfigs ??= [];
        foreach (SpecificWaveConfig? entry in waveConfigs)
        {
            entry?.InitializeSelectedEnemies(normalWaveConfig.enemyPrefabs.Count);
        }
    }

    protected override void Awake() => ValidateConfiguration();

    protected override void Start()
    {
        availableBosses = [.. bossConfigs ?? []];
        player = World?.FindWithTag("Player");
        if (player is null)
        {
            Log.Warning("未找到Player对象，请确保玩家对象已添加'Player'标签");
        }

        if (waveText || timerText)
        {
            languageSource = LanguageManager.Instance;
            if (languageSource is not null)
            {
                languageSource.OnLanguageChanged += OnLanguageChanged;
            }
        }

        StartNextWave();
    }

    /// <summary>
    /// Drops every listener, so whoever wants wave numbers after the director is enabled again has
    /// to subscribe anew.
    /// </summary>
    protected override void OnDisable() => OnWaveChanged = null;

    protected override void OnDestroy()
    {
        if (languageSource is not null)
        {
            languageSource.OnLanguageChanged -= OnLanguageChanged;
            languageSource = null;
        }
    }

    protected override void Update()
    {
        float delta = Time.DeltaTime;
        waveTimer += delta;
        ShowTimer();

        if (isBossWave)
        {
            StepBossWave(delta);
        }
        else
        {
            StepOrdinaryWave(delta);
        }
    }

    private void StepBossWave(float delta)
    {
        // Frames go on while the game is paused; a last boss just defeated must not come back behind the victory box.
        if (!isBossAlive && waveTimer >= bossSpawnDelay && delta > 0f)
        {
            SpawnBoss();
        }

        spawnTimer += delta;
        int minions = activeEnemies.Count - (isBossAlive ? 1 : 0);
        // The timer goes on counting while the cap is reached, so once the interval has passed, a
        // freed place is filled on the next frame.
        if (spawnTimer >= bossWaveConfig.minionsSpawnInterval && minions < bossWaveConfig.maxMinionsCount)
        {
            SpawnEnemy();
            spawnTimer = 0f;
        }
    }

    private void StepOrdinaryWave(float delta)
    {
        spawnTimer += delta;
        if (spawnTimer >= normalWaveConfig.spawnInterval && enemiesSpawned < enemiesToSpawn)
        {
            SpawnEnemy();
            spawnTimer = 0f;
            enemiesSpawned++;
        }

        // Running out of time never wins: after the last wave's time-out the game goes on.
        if (waveTimer >= normalWaveConfig.duration)
        {
            ClearAllEnemies();
            StartNextWave();
        }
    }

    private IEnumerator NextWaveRoutine()
    {
        // Reset ahead of the wait because Update goes on running: an old waveTimer would pass the
        // time-out test again and skip a wave.
        waveTimer = 0f;
        spawnTimer = 0f;
        enemiesSpawned = 0;
        currentWave++;
        RunSummary.Instance?.ReachWave(currentWave);
        OnWaveChanged?.Invoke(currentWave);
        ShowWave();

        yield return new WaitForSeconds(GapSeconds);

        // SelectBossForWave comes last because it has effects: it sets currentBoss and may use up
        // a unique boss. The remainder test keeps it off other waves, and a false result makes
        // this wave an ordinary one.
        isBossWave = bossWaveInterval != 0 && currentWave % bossWaveInterval == 0 && SelectBossForWave();
        if (isBossWave)
        {
            isBossAlive = false;
            spawnTimer = 0f;
            enemiesSpawned = 0;
            Log.Info(NumberFormat.Compose("BOSS Wave {0} started! Boss: {1}", currentWave, currentBoss?.bossName));
            Log.Info(NumberFormat.Compose("Minions will spawn every {0}s, max count: {1}", bossWaveConfig.minionsSpawnInterval, bossWaveConfig.maxMinionsCount));
            ShowTimer();
            yield break;
        }

        if (SpecificEntry() is { } specific)
        {
            enemiesToSpawn = SpecificQuota;
            // Written into the shared config that StepOrdinaryWave and ShowTimer read; the values
            // stay there until another entry replaces them.
            normalWaveConfig.spawnInterval = specific.spawnInterval;
            normalWaveConfig.duration = specific.duration;
        }
        else
        {
            enemiesToSpawn = OrdinaryQuota;
        }

        Log.Info(NumberFormat.Compose("Wave {0} started! Enemies to spawn: {1}", currentWave, enemiesToSpawn));
        ShowTime(normalWaveConfig.duration);
    }

    /// <summary>
    /// Waves count from 1 and entries from 0, so wave 3 reads entry 2; an empty slot or a wave past
    /// the end gives null.
    /// </summary>
    private SpecificWaveConfig? SpecificEntry() =>
        waveConfigs is not null && currentWave >= 1 && waveConfigs.Count >= currentWave ? waveConfigs[currentWave - 1] : null;

    internal bool SelectBossForWave()
    {
        Log.Info(NumberFormat.Compose("SelectBossForWave called for wave {0}", currentWave));
        Log.Info(NumberFormat.Compose("Available bosses count: {0}", availableBosses.Count));

        var candidates = new List<BossConfig>();
        var weights = new List<float>();
        foreach (BossConfig boss in availableBosses)
        {
            // Zero means any wave will do; as a divisor below it would throw.
            int multiple = boss.requiredWaveMultiple == 0 ? 1 : boss.requiredWaveMultiple;
            if (currentWave >= boss.minWave && currentWave % multiple == 0)
            {
                candidates.Add(boss);
                weights.Add(boss.weight);
            }
        }

        if (candidates.Count == 0)
        {
            Log.Info(NumberFormat.Compose("No suitable boss found for wave {0}, treating as normal wave", currentWave));
            return false;
        }

        float total = 0f;
        foreach (float w in weights)
        {
            total += w;
        }

        // Each boss owns a stretch as long as its weight. With weights 1 and 3 the total is 4: a
        // draw of 0.6 falls in the first stretch, while 2.5 passes 1, stays under 4 and picks the
        // second boss.
        float r = GameRandom.Range(0f, total);
        float running = 0f;
        for (int i = 0; i < candidates.Count; i++)
        {
            running += weights[i];
            if (r <= running)
            {
                currentBoss = candidates[i];
                if (currentBoss.isUnique)
                {
                    // Used up on being chosen, not on being defeated.
                    availableBosses.Remove(currentBoss);
                }

                Log.Info(NumberFormat.Compose("Selected boss {0} for wave {1}", currentBoss.bossName, currentWave));
                return true;
            }
        }

        currentBoss = candidates[0];
        Log.Info(NumberFormat.Compose("Selected first available boss {0} for wave {1}", currentBoss.bossName, currentWave));
        return true;
    }

    /// <summary>
    /// Draws the kind from the wave's selected indices if it has some, otherwise from the whole
    /// list. Minions of boss waves come through here too, so an entry for that wave number also
    /// limits them.
    /// </summary>
    internal void SpawnEnemy()
    {
        List<Template?> prefabs = normalWaveConfig.enemyPrefabs;
        if (prefabs is null || prefabs.Count == 0)
        {
            return;
        }

        SpecificWaveConfig? specific = SpecificEntry();
        Vector3 position = GetRandomSpawnPosition();
        List<int>? selected = specific?.GetSelectedEnemyIndices();
        int index = selected is { Count: > 0 } ? selected[GameRandom.Range(0, selected.Count)] : GameRandom.Range(0, prefabs.Count);
        Template? template = index < prefabs.Count ? prefabs[index] : null;

        if (normalWaveConfig.warningPrefab is not null)
        {
            SpawnWithWarning(template, position, Quaternion.Identity, false, normalWaveConfig.warningPrefab);
        }
        else
        {
            SpawnAtPosition(template, position, Quaternion.Identity, false);
        }
    }

    internal void SpawnBoss()
    {
        if (currentBoss?.bossPrefab is null)
        {
            return;
        }

        Vector3 position = GetRandomSpawnPosition();
        if (currentBoss.warningPrefab is not null)
        {
            SpawnWithWarning(currentBoss.bossPrefab, position, Quaternion.Identity, true, currentBoss.warningPrefab);
        }
        else
        {
            SpawnAtPosition(currentBoss.bossPrefab, position, Quaternion.Identity, true);
        }

        // Set when the spawn is ordered, not when the boss appears; otherwise StepBossWave would
        // order another boss in each frame while the marker is shown.
        isBossAlive = true;
        Log.Info(currentBoss.bossName + " has spawned!");
    }

    /// <summary>Shows the marker, and a second later takes it away and spawns the unit, in a routine kept for reuse.</summary>
    private void SpawnWithWarning(Template? unit, Vector3 position, Quaternion rotation, bool isBoss, Template marker)
    {
        WarningSpawn spawn = spareSpawns.TryPop(out WarningSpawn? kept) ? kept : new WarningSpawn(this);
        spawn.Set(unit, position, rotation, isBoss, marker);
        spawn.Routine = StartRoutine(spawn, spawn.Routine);
    }

    private void SpawnAtPosition(Template? unit, Vector3 position, Quaternion rotation, bool isBoss)
    {
        // Bosses come once a boss wave and carry their own state; the crowd is kept and spawned again.
        SceneObject? spawned = isBoss ? Instantiate(unit, position, rotation) : units.Take(unit, position, rotation);
        if (spawned is null)
        {
            return;
        }

        activeEnemies.Add(spawned);
        if (spawned.GetComponent<Enemy>() is not { } enemy)
        {
            return;
        }

        (float health, float attack) = CalculateGrowthMultipliers(isBoss);
        enemy.ApplyGrowth(health, attack);
        if (isBoss)
        {
            enemy.onDeath += () => OnBossDeath(spawned);
        }
        else
        {
            enemy.onDeath += DeathCall(spawned);
        }
    }

    /// <summary>One call per unit, made the first time it spawns and listened with again each time it comes back.</summary>
    private Action DeathCall(SceneObject spawned)
    {
        if (!deathCalls.TryGetValue(spawned, out Action? call))
        {
            call = () => OnEnemyDeath(spawned);
            deathCalls.Add(spawned, call);
        }

        return call;
    }

    /// <summary>
    /// Bosses keep a factor of 1. For the rest, health grows with each wave and attack with every
    /// third, because n / 3 is an integer division. In wave 7, n is 6, so before the base factors
    /// health is 1.15^6, about 2.31, and attack is 1.15^2, about 1.32.
    /// </summary>
    internal (float Health, float Attack) CalculateGrowthMultipliers(bool isBoss)
    {
        if (isBoss)
        {
            return (1f, 1f);
        }

        int n = currentWave - 1;
        return (MathF.Pow(GrowthBase, n) * growthConfig.baseHealthMultiplier, MathF.Pow(GrowthBase, n / 3) * growthConfig.baseAttackMultiplier);
    }

    /// <summary>
    /// Draws up to 30 candidates and returns the first that lies at least safeRadius from the
    /// player; with no living player the first is taken at once. The limit keeps a radius wider
    /// than the field from looping for ever.
    /// </summary>
    internal Vector3 GetRandomSpawnPosition()
    {
        bool checkDistance = EngineObject.IsAlive(player);
        for (int attempt = 0; attempt < SpawnAttempts; attempt++)
        {
            Vector3 candidate = SpawnCandidate();
            if (!checkDistance)
            {
                return candidate;
            }

            // Measured over x and z only, as the field was laid out for a ground plane.
            Vector3 hero = player!.Transform.Position;
            float dx = candidate.X - hero.X;
            float dz = candidate.Z - hero.Z;
            if (MathF.Sqrt((dx * dx) + (dz * dz)) >= safeRadius)
            {
                return candidate;
            }
        }

        Log.Warning("无法找到合适的生成位置，将使用默认位置");
        return GetDefaultSpawnPosition(EdgeMargin);
    }

    /// <summary>
    /// Draws within the collider's bounds, pulled in by the margin: a field 20 wide and centred on
    /// 0 gives x from -9.5 to 9.5.
    /// </summary>
    private Vector3 SpawnCandidate()
    {
        if (spawnAreaBackground && spawnAreaBackground!.GetComponent<Collider2D>() is { } area)
        {
            Rect bounds = area.Bounds;
            Vector2 c = bounds.Center;
            float ex = bounds.Width / 2f;
            float ey = bounds.Height / 2f;
            float x = GameRandom.Range(c.X - ex + EdgeMargin, c.X + ex - EdgeMargin);
            float y = GameRandom.Range(c.Y - ey + EdgeMargin, c.Y + ey - EdgeMargin);
            return new Vector3(x, y, 0f);
        }

        return GetDefaultSpawnPosition(EdgeMargin);
    }

    /// <summary>
    /// Draws over the whole rectangle and then pulls the point in, so a draw inside the margin
    /// lands on its inner edge: between 0 and 10 with a variance of 0.5, 0.2 becomes 0.5.
    /// </summary>
    internal Vector3 GetDefaultSpawnPosition(float positionVariance)
    {
        float x = Clamp(GameRandom.Range(spawnAreaMin.X, spawnAreaMax.X), spawnAreaMin.X + positionVariance, spawnAreaMax.X - positionVariance);
        float second = Clamp(GameRandom.Range(spawnAreaMin.Y, spawnAreaMax.Y), spawnAreaMin.Y + positionVariance, spawnAreaMax.Y - positionVariance);
        return new Vector3(x, 0f, second);
    }

    /// <summary>
    /// Math.Clamp throws when low exceeds high, as happens in a rectangle narrower than twice the
    /// margin; this one returns one of the two bounds instead.
    /// </summary>
    private static float Clamp(float value, float low, float high) => value < low ? low : value > high ? high : value;

    /// <summary>Removes every unit at once: cleared units do not die, so nothing drops.</summary>
    internal void ClearAllEnemies()
    {
        clearBuffer.Clear();
        // Walks a copy, so activeEnemies may change while units are destroyed; the buffer is kept
        // to avoid a new list.
        clearBuffer.AddRange(activeEnemies);
        foreach (SceneObject unit in clearBuffer)
        {
            if (unit)
            {
                Destroy(unit);
            }
        }

        clearBuffer.Clear();
        activeEnemies.Clear();
    }

    /// <summary>
    /// Ends an ordinary wave only when the field is empty and the whole quota has been ordered: a
    /// field emptied after 12 of 20 orders waits for the next spawn. Minions of a boss wave end
    /// nothing; OnBossDeath does that.
    /// </summary>
    private void OnEnemyDeath(SceneObject unit)
    {
        activeEnemies.Remove(unit);
        RunSummary.Instance?.CountKill();
        if (isBossWave || activeEnemies.Count != 0 || enemiesSpawned < enemiesToSpawn)
        {
            return;
        }

        if (currentWave < totalWaves)
        {
            StartNextWave();
        }
        else
        {
            PopupManager.Instance?.ShowWin();
        }
    }

    /// <summary>
    /// Ends the boss wave even with minions left; they stay in activeEnemies and carry over into
    /// the next wave. On the last wave the game is paused before the win box, which StepBossWave
    /// relies on.
    /// </summary>
    private void OnBossDeath(SceneObject boss)
    {
        activeEnemies.Remove(boss);
        RunSummary.Instance?.CountKill();
        isBossAlive = false;
        if (currentWave < totalWaves)
        {
            StartNextWave();
            return;
        }

        UIManager.PauseGame(UIManager.PauseReason.OtherEvent);
        PopupManager.Instance?.ShowWin();
    }

    private void ShowWave()
    {
        if (waveText)
        {
            waveText!.text = Localized(WaveKey, currentWave);
        }
    }

    private void ShowTimer()
    {
        if (!timerText)
        {
            return;
        }

        if (isBossWave)
        {
            if (!showingBoss)
            {
                timerText!.text = Localized(BossKey, null);
                showingBoss = true;
            }

            return;
        }

        float remaining = normalWaveConfig.duration - waveTimer;
        if (remaining >= 0f)
        {
            ShowTime(remaining);
        }
    }

    // The label is rewritten only when the whole second changes, so the frame stays free of new strings.
    private void ShowTime(float seconds)
    {
        // Rounds up, so 29.2 shows as 30 and 0 appears only when no time is left.
        int whole = (int)MathF.Ceiling(seconds);
        if (!timerText || (whole == shownSeconds && !showingBoss))
        {
            return;
        }

        shownSeconds = whole;
        showingBoss = false;
        timerText!.text = Localized(TimeKey, whole);
    }

    /// <summary>
    /// The remembered second and boss flag are reset first; otherwise ShowTimer would see no change
    /// and leave the old language standing.
    /// </summary>
    private void OnLanguageChanged(LanguageType language)
    {
        ShowWave();
        shownSeconds = int.MinValue;
        showingBoss = false;
        ShowTimer();
    }

    /// <summary>
    /// Without a language manager the key itself is shown; a null argument selects the lookup that
    /// takes no value.
    /// </summary>
    private static string Localized(string key, object? argument)
    {
        LanguageManager? languages = LanguageManager.Instance;
        if (languages is null)
        {
            return key;
        }

        return argument is null ? languages.GetLocalizedText(key) : languages.GetLocalizedText(key, argument);
    }
}
