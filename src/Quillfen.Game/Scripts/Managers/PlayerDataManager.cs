using System.Globalization;
using Quillfen.Engine;
using Quillfen.Engine.Json;

namespace Quillfen.Game.Scripts.Managers;

/// <summary>
/// The player's hearts, coins and gems and the current user record for the whole app run,
/// cached in the stored preferences so that screens show them before any server answer. Every
/// change is announced through the three change events after the cache has been saved.
/// Coins are "points" here, gems "crystals" or "reward points".
/// </summary>
public sealed partial class PlayerDataManager : Behaviour
{
    public const int MaxHearts = 5;

    public const string HeartsKey = "PlayerHearts";
    public const string CoinsKey = "PlayerCoins";
    public const string CrystalsKey = "PlayerCrystals";
    public const string UserDataKey = "UserData";
    public const string NextHeartTimeKey = "NextHeartTime";

    public const int ReviveCoinCost = 10;
    public const int HeartCoinCost = 30;
    public const int HeartGemCost = 1000;

    // "NextHeartTime" holds the UTC tick count with bit 62 set to mark it as UTC.
    private const long UtcKindBit = 1L << 62;

    private static PlayerDataManager? instance;

    private bool isRequestInProgress;

    static PlayerDataManager()
    {
        // Each app run makes its own service.
        EngineStatics.RegisterReset(static () => instance = null);
        EngineStatics.RegisterReset(ResetClock);
    }

    public event Action<int>? OnPointsChanged;

    public event Action<int>? OnCrystalsChanged;

    public event Action<int>? OnHeartsChanged;

    /// <summary>The live service; made on first use and kept across scene loads.</summary>
    public static PlayerDataManager Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                var holder = new GameObject("PlayerDataManager");
                holder.AddComponent<PlayerDataManager>();
                DontDestroyOnLoad(holder);
            }

            return instance!;
        }
    }

    public UserData? CurrentUser { get; private set; }

    public int CurrentHearts { get; private set; }

    public int CurrentCoins { get; private set; }

    public int CurrentCrystals { get; private set; }

    /// <summary>True from <see cref="ClearUserSession"/> until the next <see cref="SetCurrentUser"/> or <see cref="ResetHasLoggedOut"/>.</summary>
    public bool HasLoggedOut { get; private set; }

    /// <summary>
    /// The id every server request is made for: the signed-in identity when there is one,
    /// otherwise the cached user record's; null when neither gives an id.
    /// </summary>
    public string? UserId
    {
        get
        {
            if (!string.IsNullOrEmpty(LoginData.userId))
            {
                return LoginData.userId;
            }

            return CurrentUser?.sub;
        }
    }

    /// <summary>Makes the record current (held, not copied) and takes its balances as the server's.</summary>
    public void SetCurrentUser(UserData user)
    {
        CurrentUser = user;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Player data set. Name: {0}, Server Points: {1}, Server Reward Points: {2}", LogText.Escape(user.name), user.point, user.reward_point));
        SyncPointsFromServer(user.point, user.reward_point);
        SaveUserSession(user);
        HasLoggedOut = false;
    }

    public void SaveUserSession(UserData user)
    {
        // The write itself is logged once, with what it saved, not at every pickup.
        Preferences.SetString(UserDataKey, JsonRecord.ToJson(user));
        Preferences.Save();
    }

    /// <summary>
    /// The service's half of logout: forgets the user record and the earnings not yet sent. The
    /// balances and hearts stay as they are; no event is raised.
    /// </summary>
    public void ClearUserSession()
    {
        CurrentUser = null;
        DropUnsentEarnings();
        Preferences.DeleteKey(UserDataKey);
        Preferences.Save();
        HasLoggedOut = true;
        Log.Info("User session cleared.");
    }

    /// <summary>Restores the cached user record; false when none is stored or it does not read.</summary>
    public bool LoadUserFromSession()
    {
        if (!Preferences.HasKey(UserDataKey))
        {
            return false;
        }

        UserData? user;
        try
        {
            user = JsonRecord.FromJson<UserData>(Preferences.GetString(UserDataKey));
        }
        catch (FormatException)
        {
            return false;
        }

        if (user is null)
        {
            return false;
        }

        SetCurrentUser(user);
        return true;
    }

    public void ResetHasLoggedOut() => HasLoggedOut = false;

    /// <summary>Shows the server's totals plus the earnings not yet handed to a request.</summary>
    public void SyncPointsFromServer(int coins, int crystals)
    {
        CurrentCoins = coins + coinQueue.Unsent;
        CurrentCrystals = crystals + gemQueue.Unsent;
        Preferences.SetInt(CoinsKey, CurrentCoins);
        Preferences.SetInt(CrystalsKey, CurrentCrystals);
        if (CurrentUser is { } user)
        {
            user.point = CurrentCoins;
            user.reward_point = CurrentCrystals;
        }

        SaveUserOrStore();
        OnPointsChanged?.Invoke(CurrentCoins);
        OnCrystalsChanged?.Invoke(CurrentCrystals);
    }

    /// <summary>
    /// Takes the server's hearts (clamped to 0..5) and stores when the next one is due; the
    /// stored time is current before <see cref="OnHeartsChanged"/> runs.
    /// </summary>
    public void SyncHeartsFromServer(int hearts, string? nextHeartAt)
    {
        CurrentHearts = Math.Clamp(hearts, 0, MaxHearts);
        Preferences.SetInt(HeartsKey, CurrentHearts);
        if (CurrentHearts == MaxHearts || string.IsNullOrWhiteSpace(nextHeartAt) || nextHeartAt == "null")
        {
            Preferences.DeleteKey(NextHeartTimeKey);
        }
        else if (TryParseUtcDateTime(nextHeartAt, out var due))
        {
            Preferences.SetString(NextHeartTimeKey, (due.Ticks | UtcKindBit).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Log.Warning("[PlayerDataManager] Failed to parse nextHeartAt(UTC): " + LogText.Escape(nextHeartAt));
            Preferences.DeleteKey(NextHeartTimeKey);
        }

        Preferences.Save();
        OnHeartsChanged?.Invoke(CurrentHearts);
    }

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);
        LoadPlayerData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            FlushPendingCurrencySync();
        }
    }

    /// <summary>The flushes' requests are sent here; the engine lets them finish before the process ends.</summary>
    protected override void OnApplicationQuit()
    {
        FlushPendingCurrencySync();
        Preferences.Save();
    }

    private void LoadPlayerData()
    {
        if (Preferences.HasKey(HeartsKey))
        {
            CurrentHearts = Preferences.GetInt(HeartsKey);
        }
        else
        {
            // Reaches the disk with the next save.
            CurrentHearts = MaxHearts;
            Preferences.SetInt(HeartsKey, MaxHearts);
        }

        CurrentCoins = Preferences.GetInt(CoinsKey);
        CurrentCrystals = Preferences.GetInt(CrystalsKey);
    }

    private void SaveCoins()
    {
        Preferences.SetInt(CoinsKey, CurrentCoins);
        if (CurrentUser is { } user)
        {
            user.point = CurrentCoins;
        }

        SaveUserOrStore();
        OnPointsChanged?.Invoke(CurrentCoins);
    }

    private void SaveCrystals()
    {
        Preferences.SetInt(CrystalsKey, CurrentCrystals);
        if (CurrentUser is { } user)
        {
            user.reward_point = CurrentCrystals;
        }

        SaveUserOrStore();
        OnCrystalsChanged?.Invoke(CurrentCrystals);
    }

    /// <summary>With a current user the record is saved (which saves the store); without one, just the store.</summary>
    private void SaveUserOrStore()
    {
        if (CurrentUser is { } user)
        {
            SaveUserSession(user);
        }
        else
        {
            Preferences.Save();
        }
    }

    // Nothing calls it; kept beside its siblings as the service's third local save.
    private void SaveHearts()
    {
        Preferences.SetInt(HeartsKey, CurrentHearts);
        Preferences.Save();
        OnHeartsChanged?.Invoke(CurrentHearts);
    }
}
