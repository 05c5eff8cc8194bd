using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.UI;
using Quillfen.Game.Scenes;
using Quillfen.Game.Scenes.Pet;
using Quillfen.Game.Scenes.Services;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;

namespace Quillfen.Game.Tests.Pet;

/// <summary>The pet screen as the game builds it, opened after the kept services, read the way a player sees it.</summary>
internal sealed class PetScreen
{
    private const string Boot = "Boot";

    private readonly HeadlessHost _host;

    private PetScreen(HeadlessHost host, PetSceneManager manager)
    {
        _host = host;
        Manager = manager;
    }

    public PetSceneManager Manager { get; }

    /// <summary>The pets whose highlight shows, e.g. "2"; empty when none does.</summary>
    public string Highlighted
    {
        get
        {
            var shown = new List<int>();
            for (var i = 0; i < Manager.imgs_petSelect.Count; i++)
            {
                if (Manager.imgs_petSelect[i]!.GameObject.ActiveSelf)
                {
                    shown.Add(i);
                }
            }

            return string.Join(",", shown);
        }
    }

    /// <summary>What every pet's slot shows, e.g. "owned | cover 1000 buy | cover 2000 buy-off | ...".</summary>
    public string Slots => string.Join(" | ", Enumerable.Range(0, 5).Select(Slot));

    public string Coins => EngineObject.FindObjectOfType<CoinBalanceLabel>()!.label!.Content;

    /// <summary>Registers the game's scenes, makes the kept services and opens the pet screen.</summary>
    public static PetScreen Open(HeadlessHost host)
    {
        GameScenes.RegisterAll();
        SceneManager.Register(Boot, KeptServices.Create);
        host.LoadScene(Boot);
        return Reopen(host);
    }

    /// <summary>Opens the pet screen again, without a fade; the services are there already.</summary>
    public static PetScreen Reopen(HeadlessHost host)
    {
        host.LoadScene(SceneNames._04_Pet);
        return new PetScreen(host, EngineObject.FindObjectOfType<PetSceneManager>()!);
    }

    /// <summary>The value as written to the device's storage, not only held in memory, once the saves asked for are written.</summary>
    public static int Saved(HeadlessHost host, string key, int absent = int.MinValue)
    {
        host.WritePendingSaves();
        return new PreferenceStore(Path.Combine(host.DataFolder, Preferences.FileName)).GetInt(key, absent);
    }

    public string Slot(int petId)
    {
        var slot = Manager.petPurchaseSlots![petId]!;
        var parts = new List<string>();
        if (slot.go_lockCover!.ActiveSelf)
        {
            parts.Add("cover");
        }

        if (slot.txt_cost!.GameObject.ActiveSelf)
        {
            parts.Add(slot.txt_cost.Content);
        }

        if (slot.btn_purchase!.GameObject.ActiveSelf)
        {
            parts.Add(slot.btn_purchase.Interactable ? "buy" : "buy-off");
        }

        return parts.Count == 0 ? "owned" : string.Join(" ", parts);
    }

    public void TapChoose(PetId pet) => _host.Tap(SelectButton(pet));

    public void TapBuy(PetId pet) => _host.Tap(Manager.petPurchaseSlots![(int)pet]!.btn_purchase!);

    public void TapBack() => _host.Tap(Manager.btn_back!);

    public void TapSaveAndExit() => _host.Tap(Manager.btn_saveAndExit!);

    /// <summary>Runs the fade until the lobby is shown.</summary>
    public void WaitForLobby() =>
        _host.RunUntil(() => SceneManager.ActiveScene.Name == SceneNames._01_Lobby, "the fade to the lobby");

    private Button SelectButton(PetId pet) => pet switch
    {
        PetId.Sprout => Manager.btn_pet_sprout!,
        PetId.Voodoo => Manager.btn_pet_voodoo!,
        PetId.Blaze => Manager.btn_pet_blaze!,
        PetId.JellyKing => Manager.btn_pet_jellyking!,
        _ => Manager.btn_pet_orion!,
    };
}
