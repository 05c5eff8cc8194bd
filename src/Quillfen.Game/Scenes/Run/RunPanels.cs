using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes.Art;
using Quillfen.Game.Scenes.Ui;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes.Run;

/// <summary>
/// The run's three panels over a dimmed screen, all hidden when the scene starts: continue
/// (coin balance, revive for 10 coins, result, quit), result (the gem points and the four gem
/// counts, back to the lobby) and pause (resume, restart for a heart, lobby).
/// </summary>
internal sealed class RunPanels
{
    public const int SortOrder = 50;

    private static readonly Vector2 _wide = new(560f, 112f);
    private static readonly Vector2 _half = new(268f, 104f);

    private RunPanels()
    {
    }

    public required GameObject ContinuePanel { get; init; }

    public required Text CurrentCoinsText { get; init; }

    public required Button ReviveButton { get; init; }

    public required Button ResultButton { get; init; }

    public required Button QuitButton { get; init; }

    public required GameObject ResultPanel { get; init; }

    public required Text FinalScoreText { get; init; }

    /// <summary>The four gem counts, Small to VeryBig.</summary>
    public required Text[] GemTexts { get; init; }

    public required Button LobbyButton { get; init; }

    public required GameObject PausePanel { get; init; }

    public required Button ResumeButton { get; init; }

    public required Button RestartButton { get; init; }

    public required Button GoMainButton { get; init; }

    public static RunPanels Build(WorldArt art)
    {
        var canvas = UiKit.Canvas("Run Panels", SortOrder);

        // Continue.
        var (cont, contPanel) = Modal(canvas, "Continue Panel", "Out of breath!", new Vector2(940f, 700f));
        RunUi.Line("Hint", contPanel.Transform, "Revive once for 10 coins and keep running.", Vector2.Zero, UiPalette.BodySize - 6f, UiPalette.Ink).Row(150f, new Vector2(860f, 60f));
        var balance = UiKit.Widget("Coin Balance", contPanel.Transform, Vector2.Zero).Row(236f, new Vector2(300f, 80f));
        RunUi.Icon("Coin", balance.Transform, art.Coin, new Vector2(64f, 64f)).At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        var coins = RunUi.Line("Current Coins", balance.Transform, "0", Vector2.Zero, 60f, UiPalette.Ink, HorizontalAlignment.Left);
        coins.At(new Vector2(0f, 0.5f), new Vector2(84f, 0f), new Vector2(216f, 80f));
        var revive = UiKit.PrimaryButton("Revive Button", contPanel.Transform, "Revive for 10", _wide).Row(350f, _wide);
        RunUi.Icon("Coin", revive.Transform, art.Coin, new Vector2(52f, 52f)).At(new Vector2(0.5f, 0.5f), new Vector2(196f, 0f), new Vector2(52f, 52f));
        var result = UiKit.SecondaryButton("Result Button", contPanel.Transform, "Result", _half).At(new Vector2(0.5f, 0f), new Vector2(-146f, 500f), _half);
        var quit = UiKit.SecondaryButton("Quit Button", contPanel.Transform, "Quit", _half).At(new Vector2(0.5f, 0f), new Vector2(146f, 500f), _half);

        // Result.
        var (res, resPanel) = Modal(canvas, "Result Panel", "Run complete", new Vector2(1000f, 760f));
        RunUi.Line("Points Caption", resPanel.Transform, "Gem points", Vector2.Zero, UiPalette.BodySize - 4f, UiPalette.Ink).Row(150f, new Vector2(600f, 56f));
        var total = UiKit.Widget("Points", resPanel.Transform, Vector2.Zero).Row(214f, new Vector2(360f, 120f));
        RunUi.Icon("Gem", total.Transform, art.Gems[3], new Vector2(96f, 84f)).At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(96f, 84f));
        var finalScore = RunUi.Line("Final Score", total.Transform, "0", Vector2.Zero, 110f, UiPalette.Ink, HorizontalAlignment.Left);
        finalScore.At(new Vector2(0f, 0.5f), new Vector2(116f, 0f), new Vector2(244f, 120f));
        var counts = new Text[4];
        for (var i = 0; i < counts.Length; i++)
        {
            var cell = UiKit.Widget("Gem Count " + i, resPanel.Transform, Vector2.Zero).At(new Vector2(0.5f, 0f), new Vector2((i - 1.5f) * 210f, 384f), new Vector2(190f, 150f));
            RunUi.Shape("Cell", cell.Transform, new Vector2(190f, 150f), 28f, new Engine.Rendering.ShapeStyle(UiPalette.SecondaryTop).WithOutline(UiPalette.SecondaryOutline, 3f)).GetComponent<RectTransform>()!.Stretch();
            var size = ArtCatalogue.GemSizes[i] * 80f;
            RunUi.Icon("Icon", cell.Transform, art.Gems[i], size).At(new Vector2(0.5f, 0f), new Vector2(0f, 20f + (60f - size.Y) / 2f), size);
            counts[i] = RunUi.Line("Count", cell.Transform, "0", Vector2.Zero, 48f, UiPalette.Ink).At(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(190f, 60f));
        }

        var lobby = UiKit.PrimaryButton("Lobby Button", resPanel.Transform, "Back to lobby", _wide).Row(580f, _wide);

        // Pause.
        var (pause, pausePanel) = Modal(canvas, "Pause Panel", "Paused", new Vector2(780f, 640f));
        var resume = UiKit.PrimaryButton("Resume Button", pausePanel.Transform, "Resume", _wide).Row(170f, _wide);
        var restart = UiKit.SecondaryButton("Restart Button", pausePanel.Transform, "Restart for 1", _wide).Row(310f, _wide);
        RunUi.Icon("Heart", restart.Transform, art.Heart, new Vector2(54f, 48f)).At(new Vector2(0.5f, 0.5f), new Vector2(194f, 0f), new Vector2(54f, 48f));
        var goMain = UiKit.SecondaryButton("Lobby Button", pausePanel.Transform, "Lobby", _wide).Row(450f, _wide);

        return new RunPanels
        {
            ContinuePanel = cont,
            CurrentCoinsText = coins,
            ReviveButton = revive,
            ResultButton = result,
            QuitButton = quit,
            ResultPanel = res,
            FinalScoreText = finalScore,
            GemTexts = counts,
            LobbyButton = lobby,
            PausePanel = pause,
            ResumeButton = resume,
            RestartButton = restart,
            GoMainButton = goMain,
        };
    }

    /// <summary>Gives the run controller its panel widgets; the result panel's button leads to the lobby.</summary>
    public void Bind(GameManager run)
    {
        run.continuePanel = ContinuePanel;
        run.currentCoinsText = CurrentCoinsText;
        run.reviveButton = ReviveButton;
        run.resultButton = ResultButton;
        run.quitButton = QuitButton;
        run.resultPanel = ResultPanel;
        run.finalScoreText = FinalScoreText;
        run.smallGemText = GemTexts[0];
        run.middleGemText = GemTexts[1];
        run.bigGemText = GemTexts[2];
        run.veryBigGemText = GemTexts[3];
        run.go_pausePanel = PausePanel;
        run.btn_resume = ResumeButton;
        run.btn_restart = RestartButton;
        run.btn_go_main = GoMainButton;
        LobbyButton.OnClick.AddListener(run.GotoLobby);
    }

    /// <summary>A hidden full-screen root with a veil that swallows taps and a titled panel in the middle.</summary>
    private static (GameObject Root, Image Panel) Modal(Canvas canvas, string name, string title, Vector2 size)
    {
        var root = UiKit.Widget(name, canvas.Transform, Vector2.Zero);
        root.Stretch();
        UiKit.Veil("Veil", root.Transform, UiPalette.Dim).RaycastTarget = true;
        var panel = UiKit.Panel("Panel", root.Transform, size);
        RunUi.Line("Title", panel.Transform, title, Vector2.Zero, UiPalette.TitleSize + 10f, UiPalette.Ink).Row(56f, new Vector2(size.X - 80f, 80f));
        root.GameObject.SetActive(false);
        return (root.GameObject, panel);
    }
}
