using System.Numerics;
using Quillfen.Engine;
using Quillfen.Engine.Rendering;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Scenes.Ui;

/// <summary>The hidden pause panel of the run and the tutorial: a titled modal with resume, restart and lobby in a column.</summary>
internal sealed record PausePanel(GameObject Root, Button Resume, Button Restart, Button Lobby)
{
    private const float TitleTop = 51f;
    private const float ButtonsTop = 170f;
    private const float ButtonGap = 28f;
    // The cost's middle, right of the button's middle, clear of the label.
    private const float CostOffset = 194f;

    private static readonly Vector2 _panelSize = new(780f, 640f);
    private static readonly Vector2 _buttonSize = new(560f, 112f);

    /// <summary>
    /// Builds the panel on <paramref name="parent"/>; a restart that costs something carries
    /// <paramref name="restartCost"/> at the right end of its button.
    /// </summary>
    public static PausePanel Build(Transform parent, string restartLabel, Sprite? restartCost = null, Vector2 costSize = default)
    {
        var modal = UiKit.Modal("Pause Panel", parent, "Paused", _panelSize, TitleTop, UiPalette.TitleSize + 10f);
        var resume = UiKit.PrimaryButton("Resume Button", modal.Content, "Resume", _buttonSize);
        var restart = UiKit.SecondaryButton("Restart Button", modal.Content, restartLabel, _buttonSize);
        if (restartCost is not null)
        {
            UiKit.Icon("Cost", restart.Transform, restartCost, costSize).At(UiAnchor.Centre, new Vector2(CostOffset, 0f));
        }

        var lobby = UiKit.SecondaryButton("Lobby Button", modal.Content, "Lobby", _buttonSize);
        UiLayout.Column(UiAnchor.Top, new Vector2(0f, ButtonsTop), ButtonGap, resume, restart, lobby);
        return new PausePanel(modal.Root, resume, restart, lobby);
    }
}
