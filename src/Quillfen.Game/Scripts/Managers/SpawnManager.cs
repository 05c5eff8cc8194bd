using Quillfen.Engine;
using Quillfen.Game.Scripts.Gems;
using Quillfen.Game.Scripts.Obstacles;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The spawn clock: at random intervals that shrink with the run's difficulty it spawns an
/// obstacle or a gem pattern, and every 10 to 20 seconds the run's bonus coin. It counts only
/// while enabled, so a death freezes both timers and a revive continues them.
/// </summary>
public sealed class SpawnManager : Behaviour
{
    public ObstacleSpawner? obstacleSpawner;
    public GemSpawner? gemSpawner;
    public CoinSpawner? coinSpawner;
    public float minSpawnInterval = 1f;
    public float maxSpawnInterval = 2f;
    public float minSpawnIntervalAtMax = 0.4f;
    public float maxSpawnIntervalAtMax = 0.8f;
    public float obstacleSpawnChance = 0.5f;
    public float minCoinInterval = 10f;
    public float maxCoinInterval = 20f;
    internal float timer;
    internal float currentSpawnInterval;
    internal float coinTimer;
    internal float currentCoinInterval;

    /// <summary>Switches the clock off; the timers keep their values.</summary>
    public void StopSpawning() => Enabled = false;

    protected override void Start()
    {
        SetNextSpawnTime();
        coinTimer = 0f;
        currentCoinInterval = GameRandom.Range(minCoinInterval, maxCoinInterval);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        timer += dt;
        coinTimer += dt;
        if (timer >= currentSpawnInterval)
        {
            DecideAndSpawn();
            SetNextSpawnTime();
        }

        if (coinTimer >= currentCoinInterval)
        {
            SpawnZelkorCoin();
            SetNextCoinTime();
        }
    }

    private static float GetDifficultyT()
    {
        var run = GameManager.Instance;
        return run is null ? 0f : GameManager.DifficultyT(run.gameTime, run.difficultyRampDuration);
    }

    private void DecideAndSpawn()
    {
        if (GameRandom.Value < obstacleSpawnChance)
        {
            obstacleSpawner!.SpawnObstacle();
        }
        else
        {
            gemSpawner!.SpawnGemPattern();
        }
    }

    private void SpawnZelkorCoin() => coinSpawner?.SpawnSingleCoin();

    private void SetNextSpawnTime()
    {
        var t = Math.Clamp(GetDifficultyT(), 0f, 1f);
        var lower = minSpawnInterval + (minSpawnIntervalAtMax - minSpawnInterval) * t;
        var upper = maxSpawnInterval + (maxSpawnIntervalAtMax - maxSpawnInterval) * t;
        timer = 0f;
        currentSpawnInterval = GameRandom.Range(lower, upper);
    }

    private void SetNextCoinTime()
    {
        coinTimer = 0f;
        currentCoinInterval = GameRandom.Range(minCoinInterval, maxCoinInterval);
    }
}
