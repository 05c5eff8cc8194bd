using Quillfen.Engine;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>The widgets of one pet that only a locked pet shows; each is optional.</summary>
public sealed class PetPurchaseSlot
{
    /// <summary>Lies over a locked pet.</summary>
    public GameObject? go_lockCover;

    /// <summary>The pet's price in coins.</summary>
    public Text? txt_cost;

    /// <summary>Buys the pet.</summary>
    public Button? btn_purchase;
}
