using System.Collections;
using System.Globalization;
using Quillfen.Engine;
using Quillfen.Game.Scripts.Player;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>Game over, the continue panel with its one revive, the result screen and the pause panel.</summary>
public sealed partial class GameManager
{
    private const float ToastSeconds = 3f;
    private const string HeartsEmptyText = "Hearts are Empty!\nWait for them to recharge or get more from the shop!";

    /// <summary>Ends the run once until a revive: freezes the world, sends the unsent earnings, then shows the continue panel.</summary>
    public void GameOver()
    {
        if (isGameOver)
        {
            return;
        }

        isGameOver = true;
        Log.Info("Game Over!  ");
        PlayerDataManager.Instance.FlushPendingCurrencySync();
        SetWorldMoving(false);
        StartCoroutine(ShowContinuePanel());
    }

    private const string RestartOperation = "restart";

    // The revive and the restart's heart, tapped again after a failed reply, repeat the same change;
    // both happen at most once per run, so their keys live as long as the run.
    private readonly OperationKeys runOperationKeys = new();

    /// <summary>Buys the run's one revive for coins; the panel and time stay as they are until the reply.</summary>
    public void RevivePlayer()
    {
        if (hasRevivedThisGame)
        {
            Log.Info("Already revived once this game. Preventing further revive.");
            return;
        }

        // Result and quit would contradict a revive that is on its way; they wait for its reply.
        var reply = ReplyScope.Of(this, resultButton, quitButton);
        PlayerDataManager.Instance.AttemptPurchase(
            PurchaseType.Revive,
            reply.Then(OnReviveSucceeded),
            reply.Then<string>(OnReviveFailed, static message => Log.Info("Failed to revive: " + message)),
            runOperationKeys.For(nameof(PurchaseType.Revive)));
    }

    /// <summary>Closes the continue panel and shows the run's gems on the result panel a frame later.</summary>
    public void ShowResultScreen()
    {
        if (ToastManager.Instance.IsAlive())
        {
            ToastManager.Instance.DismissToast();
        }

        Time.TimeScale = 1f;
        continuePanel?.SetActive(false);
        StartCoroutine(ShowResultPanelSequence());
    }

    /// <summary>Back to the lobby from the continue or the result panel.</summary>
    public void GotoLobby()
    {
        if (ToastManager.Instance.IsAlive())
        {
            ToastManager.Instance.DismissToast();
        }

        LoadLeavingRun(SceneNames._01_Lobby);
    }

    private static void LoadLeavingRun(string sceneName) => SceneTransitionManager.GoTo(sceneName, static () => Time.TimeScale = 1f);

    /// <summary>Stops (game over) or restarts (revive) the ground, the spawners and everything they have spawned.</summary>
    private void SetWorldMoving(bool moving)
    {
        if (bgScroller is not null)
        {
            if (moving)
            {
                bgScroller.ResumeScrolling();
            }
            else
            {
                bgScroller.StopScrolling();
            }
        }

        if (gemSpawner is not null)
        {
            gemSpawner.Enabled = moving;
        }

        if (obstacleSpawner is not null)
        {
            obstacleSpawner.Enabled = moving;
        }

        if (coinSpawner is not null)
        {
            coinSpawner.Enabled = moving;
        }

        if (moving)
        {
            gemSpawner?.ResumeAllSpawnedGems();
            obstacleSpawner?.ResumeAllSpawnedObstacles();
            coinSpawner?.ResumeAllSpawnedCoins();
        }
        else
        {
            gemSpawner?.StopAllSpawnedGems();
            obstacleSpawner?.StopAllSpawnedObstacles();
            coinSpawner?.StopAllSpawnedCoins();
        }
    }

    private static void ShowToast(string message) => ToastManager.ShowOnLive(message, ToastSeconds);

    private IEnumerator ShowContinuePanel()
    {
        // The wait must come before the freeze: it counts game time, so at a time scale of 0 it
        // would not end and the panel would not open.
        yield return new WaitForSeconds(deathAnimationDelay);
        Time.TimeScale = 0f;
        jumpButtonObject?.SetActive(false);
        continuePanel?.SetActive(true);
        UpdateReviveButtonState();
    }

    private IEnumerator ShowResultPanelSequence()
    {
        // Resumes on the next frame, after ShowResultScreen has closed the continue panel and
        // restored the time scale; only then are the player and the spawned objects removed.
        yield return null;
        playerObject?.SetActive(false);
        gemSpawner?.ClearAllSpawnedGems();
        obstacleSpawner?.ClearAllSpawnedObstacles();
        coinSpawner?.ClearAllSpawnedCoins();
        var score = ScoreManager.Instance;
        // Without a score counter the panel still opens, with its texts left as they were, so the
        // player is not stuck without a screen.
        if (score is null)
        {
            Log.Error("[GameManager] No score counter in the scene for the result.");
            resultPanel!.SetActive(true);
            yield break;
        }

        // Gems weigh 1, 2, 3 and 5 by size, and coins do not count. For example, 4 small, 3
        // middle, 2 big and 1 very big give 4 + 6 + 6 + 5 = 21. ShowScoreEffect repeats these
        // weights in its labels, so change both together.
        var points = score.SmallGemsCollected + 2 * score.MiddleGemsCollected + 3 * score.BigGemsCollected + 5 * score.VeryBigGemsCollected;
        SetText(finalScoreText, points);
        SetText(smallGemText, score.SmallGemsCollected);
        SetText(middleGemText, score.MiddleGemsCollected);
        SetText(bigGemText, score.BigGemsCollected);
        SetText(veryBigGemText, score.VeryBigGemsCollected);
        resultPanel!.SetActive(true);
    }

    private static void SetText(Engine.UI.Text? text, int value) => Widgets.SetText(text, value.ToString(CultureInfo.InvariantCulture));

    private void OnReviveSucceeded()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Revive successful. Cost: {0} Coins", PlayerDataManager.ReviveCoinCost));
        hasRevivedThisGame = true;
        if (reviveButton is not null)
        {
            reviveButton.Interactable = false;
        }

        Time.TimeScale = 1f;
        isGameOver = false;
        continuePanel?.SetActive(false);
        jumpButtonObject?.SetActive(true);
        playerObject?.GetComponent<PlayerController>()?.Revive();
        SetWorldMoving(true);
        UpdateCoinsUI(PlayerDataManager.Instance.CurrentCoins);
    }

    private void OnReviveFailed(string message)
    {
        ShowToast(message);
        UpdateReviveButtonState();
    }

    /// <summary>
    /// Start calls this once; a second call would add each listener again and make one click act
    /// twice.
    /// </summary>
    private void WireButtons()
    {
        reviveButton?.OnClick.AddListener(RevivePlayer);
        resultButton?.OnClick.AddListener(ShowResultScreen);
        quitButton?.OnClick.AddListener(GotoLobby);
        btn_pause?.OnClick.AddListener(OnPauseButtonClicked);
        btn_resume?.OnClick.AddListener(OnResumeButtonClicked);
        btn_restart?.OnClick.AddListener(OnRestartButtonClicked);
        btn_go_main?.OnClick.AddListener(OnGoMainButtonClicked);
    }

    /// <summary>
    /// Start also calls UpdateCoinsUI itself, so the text and the revive button are right before
    /// the first change is reported.
    /// </summary>
    protected override void OnEnable() => PlayerDataManager.Instance.OnPointsChanged += UpdateCoinsUI;

    protected override void OnDisable() => PlayerDataManager.Instance.OnPointsChanged -= UpdateCoinsUI;

    private void UpdateCoinsUI(int newPoints)
    {
        if (currentCoinsText is not null)
        {
            currentCoinsText.Content = newPoints.ToString(CultureInfo.InvariantCulture);
        }

        UpdateReviveButtonState();
    }

    private void UpdateReviveButtonState()
    {
        // After the revive, later coin changes must not touch the button, which OnReviveSucceeded
        // disabled for the rest of the run.
        if (reviveButton is null || hasRevivedThisGame)
        {
            return;
        }

        // For whole coins this means at least the cost: a balance equal to the cost enables the
        // button, one coin less disables it.
        reviveButton.Interactable = PlayerDataManager.Instance.CurrentCoins > PlayerDataManager.ReviveCoinCost - 1;
    }

    /// <summary>
    /// Pausing rests on the time scale alone: isGameOver stays false and the spawners stay enabled,
    /// so resuming has only the scale and the panel to restore.
    /// </summary>
    private void OnPauseButtonClicked()
    {
        Time.TimeScale = 0f;
        go_pausePanel!.SetActive(true);
    }

    private void OnResumeButtonClicked()
    {
        Time.TimeScale = 1f;
        go_pausePanel!.SetActive(false);
    }

    private void OnRestartButtonClicked()
    {
        if (PlayerDataManager.Instance.CurrentHearts <= 0)
        {
            ShowToast(HeartsEmptyText);
            return;
        }

        // Resume, restart and lobby would contradict the restart on its way; they wait for its reply.
        var reply = ReplyScope.Of(this, btn_resume, btn_restart, btn_go_main);
        PlayerDataManager.Instance.UseHeart(
            reply.Then(OnRestartHeartUsed),
            reply.Then<string>(static _ => ShowToast(HeartsEmptyText), static message => Log.Warning("[GameManager] UseHeart failed: " + message)),
            runOperationKeys.For(RestartOperation));
    }

    private void OnRestartHeartUsed()
    {
        go_pausePanel!.SetActive(false);
        LoadLeavingRun(SceneNames._02_Main);
    }

    private void OnGoMainButtonClicked() => LoadLeavingRun(SceneNames._01_Lobby);
}
