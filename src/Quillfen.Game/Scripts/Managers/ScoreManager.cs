/*
 * Counts a run's pickups and passes each on to the player's wallet. A gem raises the total and the
 * counter for its size, is credited through PlayerDataManager, and then the score text is redrawn
 * from the size counters. Coins take the same path without the redraw. During a tutorial the
 * counters still rise, but the wallet is not touched. One live instance is registered in Awake and
 * withdrawn in OnDestroy.
 */
using System.Globalization;
using Quillfen.Engine;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts.Gems;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The run's counters of gems by size and of coins, the score text of gem points, and the
/// wallet credit of every pickup (left alone while a tutorial runs).
/// </summary>
public sealed class ScoreManager : Behaviour
{
    private static ScoreManager? instance;

    public Text? scoreText;
    private int currentScore;
    private int gemsCollected;
    private int coinsCollected;
    private int smallGemsCollected;
    private int middleGemsCollected;
    private int bigGemsCollected;
    private int veryBigGemsCollected;

    static ScoreManager() => EngineStatics.RegisterReset(ResetInstance);

    /// <summary>The scene's live counter; none once its scene has ended.</summary>
    public static ScoreManager? Instance
    {
        // Turns a destroyed component into null, so callers can rely on a plain null test.
        get => instance.IsAlive() ? instance : null;
        private set => instance = value;
    }

    public int CurrentScore => currentScore;

    public int GemsCollected => gemsCollected;

    public int CoinsCollected => coinsCollected;

    public int SmallGemsCollected => smallGemsCollected;

    public int MiddleGemsCollected => middleGemsCollected;

    public int BigGemsCollected => bigGemsCollected;

    public int VeryBigGemsCollected => veryBigGemsCollected;

    /// <summary>Wallet gems per gem size: 1, 2, 3 and 5; nothing for any other kind.</summary>
    public static int GetGemRewardPoints(GemSize size) => size switch
    {
        GemSize.Small => 1,
        GemSize.Middle => 2,
        GemSize.Big => 3,
        GemSize.VeryBig => 5,
        _ => 0,
    };

    public void AddScore(int amount)
    {
        currentScore += amount;
        UpdateScoreUI();
    }

    public void AddGems(GemSize size)
    {
        // Counted before the size is looked at, so a kind outside the four sizes still raises this
        // total while earning 0 gems.
        gemsCollected++;
        switch (size)
        {
            case GemSize.Small:
                smallGemsCollected++;
                break;
            case GemSize.Middle:
                middleGemsCollected++;
                break;
            case GemSize.Big:
                bigGemsCollected++;
                break;
            case GemSize.VeryBig:
                veryBigGemsCollected++;
                break;
        }

        if (!TutorialManager.IsRunning)
        {
            PlayerDataManager.Instance.AddRewardPoints(GetGemRewardPoints(size), syncToServer: true);
        }

        UpdateScoreUI();
    }

    public void AddCoins(int amount)
    {
        coinsCollected += amount;
        if (!TutorialManager.IsRunning)
        {
            PlayerDataManager.Instance.AddCoins(amount, syncToServer: true);
        }
    }

    private static void ResetInstance() => instance = null;

    protected override void Awake()
    {
        // The getter hides a destroyed predecessor, so only a live one makes this newcomer remove
        // itself.
        if (Instance is not null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }

        Instance = this;
    }

    protected override void Start()
    {
        gemsCollected = 0;
        coinsCollected = 0;
        UpdateScoreUI();
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed by Awake also ends here; the test keeps it from unregistering the
        // live counter.
        if (instance == this)
        {
            instance = null;
        }
    }

    private void UpdateScoreUI()
    {
        if (scoreText is null)
        {
            return;
        }

        // The weights repeat those of GetGemRewardPoints and must change with them, or text and
        // wallet credit drift apart. Three small, one middle and one very big gem give 3 + 2 + 5 =
        // 10.
        var points = smallGemsCollected + 2 * middleGemsCollected + 3 * bigGemsCollected + 5 * veryBigGemsCollected;
        scoreText.Content = points.ToString(CultureInfo.InvariantCulture);
    }
}
