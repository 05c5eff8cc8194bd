/*
 * Builds the continue, result and pause panels on one canvas and connects them to the run
 * controller. Build creates the widgets and returns them in a RunPanels; Bind then copies them
 * into the GameManager's fields, so the controller has none of them until Bind has run. The gem
 * sprites, gem sizes and count texts share one index order, Small to VeryBig, from Build through
 * to Bind. Apart from the lobby button, no click is wired here, and neither method shows or hides
 * a panel.
 */
using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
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
    /// <summary>
    /// Above RunHud.SortOrder (5), so the panels cover the HUD.
    /// </summary>
    public const int SortOrder = 50;

    /// <summary>
    /// Two half buttons and the gap of 24 between them make 268 + 24 + 268 = 560, so the Result and
    /// Quit row lines up with the wide button above it.
    /// </summary>
    private static readonly Vector2 _wide = new(560f, 112f);
    private static readonly Vector2 _half = new(268f, 104f);
    private static readonly Vector2 _cellSize = new(190f, 150f);

    private const float TitleTop = 51f;
    private const float TitleSize = UiPalette.TitleSize + 10f;

    /// <summary>
    /// Private, so instances come from Build; the required properties make the compiler reject a
    /// Build that leaves a widget out.
    /// </summary>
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

    /// <summary>
    /// Inside this class the property's name hides the panel builder of the same name, which is why
    /// Build has to write Ui.PausePanel.
    /// </summary>
    public required GameObject PausePanel { get; init; }

    public required Button ResumeButton { get; init; }

    public required Button RestartButton { get; init; }

    public required Button GoMainButton { get; init; }

    public static RunPanels Build(WorldArt art)
    {
        var canvas = UiKit.Canvas("Run Panels", SortOrder);

        // Continue.
        var cont = UiKit.Modal("Continue Panel", canvas.Transform, "Out of breath!", new Vector2(940f, 700f), TitleTop, TitleSize);
        // The price of 10 is plain text here and again on the revive button. Neither sets what a
        // revive costs, so both must be edited along with the rule in the run controller.
        UiKit.Line("Hint", cont.Content, "Revive once for 10 coins and keep running.", new Vector2(860f, 60f), UiPalette.BodySize - 6f, UiPalette.Ink).AtTop(150f);
        var balance = UiKit.Widget("Coin Balance", cont.Content, new Vector2(300f, 80f)).AtTop(236f);
        UiKit.Icon("Coin", balance.Transform, art.Coin, 64f).At(UiAnchor.Left, Vector2.Zero);
        // Starts 20 after the 64-wide coin and fills the rest of the widget: 84 + 216 = 300. The
        // "0" is only a starting text.
        var coins = UiKit.Line("Current Coins", balance.Transform, "0", new Vector2(216f, 80f), 60f, UiPalette.Ink, HorizontalAlignment.Left);
        coins.At(UiAnchor.Left, new Vector2(84f, 0f));
        var revive = UiKit.PrimaryButton("Revive Button", cont.Content, "Revive for 10", _wide).AtTop(350f);
        UiKit.Icon("Coin", revive.Transform, art.Coin, 52f).At(UiAnchor.Centre, new Vector2(196f, 0f));
        var result = UiKit.SecondaryButton("Result Button", cont.Content, "Result", _half);
        var quit = UiKit.SecondaryButton("Quit Button", cont.Content, "Quit", _half);
        UiLayout.Row(UiAnchor.Top, new Vector2(0f, 500f), 24f, result, quit);

        // Result.
        var res = UiKit.Modal("Result Panel", canvas.Transform, "Run complete", new Vector2(1000f, 760f), TitleTop, TitleSize);
        UiKit.Line("Points Caption", res.Content, "Gem points", new Vector2(600f, 56f), UiPalette.BodySize - 4f, UiPalette.Ink).AtTop(150f);
        var total = UiKit.Widget("Points", res.Content, new Vector2(360f, 120f)).AtTop(214f);
        // Index 3 is the very big gem, used here as the picture for the whole score.
        UiKit.Icon("Gem", total.Transform, art.Gems[3], new Vector2(96f, 84f)).At(UiAnchor.Left, Vector2.Zero);
        var finalScore = UiKit.Line("Final Score", total.Transform, "0", new Vector2(244f, 120f), 110f, UiPalette.Ink, HorizontalAlignment.Left);
        finalScore.At(UiAnchor.Left, new Vector2(116f, 0f));
        // The length also sets the number of cells, and Bind reads indexes 0 to 3, so fewer than
        // four would make it throw.
        var counts = new Text[4];
        var cells = new Component[counts.Length];
        for (var i = 0; i < counts.Length; i++)
        {
            var cell = UiKit.Widget("Gem Count " + i, res.Content, _cellSize);
            UiKit.RoundedImage("Cell", cell.Transform, _cellSize, 28f, new ShapeStyle(UiPalette.SecondaryTop).WithOutline(UiPalette.SecondaryOutline, 3f)).Filling();
            // The gems keep their relative world sizes at 80 canvas units to one world unit, so
            // the four icons differ in size.
            var size = ArtCatalogue.GemSizes[i] * 80f;
            // Centres each icon 50 below the cell's top whatever its height: one 40 high starts at
            // 30, one 60 high at 20. The count's box begins at 78, so a much taller icon would run
            // into it.
            UiKit.Icon("Icon", cell.Transform, art.Gems[i], size).AtTop(20f + (60f - size.Y) / 2f);
            counts[i] = UiKit.Line("Count", cell.Transform, "0", new Vector2(190f, 60f), 48f, UiPalette.Ink).At(UiAnchor.Bottom, new Vector2(0f, -12f));
            cells[i] = cell;
        }

        // Four cells of 190 with three gaps of 20 take 820 of the panel's 1000 units.
        UiLayout.Row(UiAnchor.Top, new Vector2(0f, 384f), 20f, cells);
        var lobby = UiKit.PrimaryButton("Lobby Button", res.Content, "Back to lobby", _wide).AtTop(580f);

        // Pause.
        var pause = Ui.PausePanel.Build(canvas.Transform, "Restart for 1", art.Heart, new Vector2(54f, 48f));

        return new RunPanels
        {
            ContinuePanel = cont.Root,
            CurrentCoinsText = coins,
            ReviveButton = revive,
            ResultButton = result,
            QuitButton = quit,
            ResultPanel = res.Root,
            FinalScoreText = finalScore,
            GemTexts = counts,
            LobbyButton = lobby,
            PausePanel = pause.Root,
            ResumeButton = pause.Resume,
            RestartButton = pause.Restart,
            GoMainButton = pause.Lobby,
        };
    }

    /// <summary>Gives the run controller its panel widgets; the result panel's button leads to the lobby.</summary>
    public void Bind(GameManager run)
    {
        // RunScene creates the controller before the panels exist, so these fields are filled
        // afterwards, and this must happen before the controller first uses them.
        run.continuePanel = ContinuePanel;
        run.currentCoinsText = CurrentCoinsText;
        run.reviveButton = ReviveButton;
        run.resultButton = ResultButton;
        run.quitButton = QuitButton;
        run.resultPanel = ResultPanel;
        run.finalScoreText = FinalScoreText;
        // The array becomes four named fields here; a changed order in Build would show counts
        // under the wrong gem without any error.
        run.smallGemText = GemTexts[0];
        run.middleGemText = GemTexts[1];
        run.bigGemText = GemTexts[2];
        run.veryBigGemText = GemTexts[3];
        run.go_pausePanel = PausePanel;
        run.btn_resume = ResumeButton;
        run.btn_restart = RestartButton;
        run.btn_go_main = GoMainButton;
        // This button has no field in the controller, so its click is wired directly. Each call
        // adds a listener, so bind a set of panels once.
        LobbyButton.OnClick.AddListener(run.GotoLobby);
    }
}
