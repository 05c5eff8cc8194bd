using System.Globalization;
using Quillfen.Engine;
using Quillfen.Engine.UI;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Scenes.Pet;

/// <summary>Shows the player's coin balance and follows every change of it while the screen is up.</summary>
internal sealed class CoinBalanceLabel : Behaviour
{
    public Text? label;

    private PlayerDataManager? _service;

    protected override void OnEnable()
    {
        _service = PlayerDataManager.Instance;
        _service.OnPointsChanged += Show;
        // The event reports only later changes, so the present balance is written once by hand.
        Show(_service.CurrentCoins);
    }

    protected override void OnDisable()
    {
        if (_service is not null)
        {
            // Unsubscribes from the instance kept at OnEnable, whatever Instance returns by now.
            _service.OnPointsChanged -= Show;
            _service = null;
        }
    }

    private void Show(int coins)
    {
        if (label.IsAlive())
        {
            // Plain digits, as the lobby and the run show coins.
            label.Content = coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
