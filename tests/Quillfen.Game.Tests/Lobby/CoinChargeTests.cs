/*
 * Drives the coin charge popup of the lobby through taps and typed keys, with a server whose
 * replies are held until the test gives them. The path is OpenPopup, then Quote, which types an
 * amount and answers the price request, then the deposit step with its address, then a confirm
 * that posts the charge. Waiting for a request to arrive before answering it lets a test check the
 * screen while the reply is outstanding. Outcomes are read from the popup's controls, the toast,
 * the wallet, the log and the requests received. OpenPopup must run first, as it finds the popup
 * that the other helpers use.
 */
using System.Globalization;
using System.Text.Json;
using Quillfen.Engine;
using Quillfen.Game.Scripts;
using Quillfen.Game.Scripts.Managers;
using Quillfen.Game.Tests.SceneFlow;

namespace Quillfen.Game.Tests.Lobby;

public sealed class CoinChargeTests : LobbyBed
{
    private const string ChargePath = "/shop/zlkc/charge";
    /// <summary>
    /// Lower case, upper case and digits, 62 characters in all, from which each character of a
    /// deposit address must come.
    /// </summary>
    private const string Alphabet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    /// <summary>
    /// Null until OpenPopup finds the component in the opened lobby.
    /// </summary>
    private NonPgCoinCharge Popup { get; set; } = null!;

    private static string QuotePath(int coins) => "/shop/zlkc?coins=" + coins;

    /// <summary>
    /// The frame is 300 high in the input step and 750 in the deposit step, so the height shows
    /// whether the layout followed the step.
    /// </summary>
    private float Height => Popup.pnl_popup!.SizeDelta.Y;

    /// <summary>
    /// The confirm button is active in the deposit step and inactive in the input step, which makes
    /// it the mark of where the popup stands.
    /// </summary>
    private bool InDepositStep => Popup.btn_confirmDeposit!.GameObject.ActiveSelf;

    /// <summary>
    /// Surrounding spaces and a plus sign are accepted and dropped: the three texts must lead to
    /// the same request for 100 coins.
    /// </summary>
    [Theory]
    [InlineData(" 100 ")]
    [InlineData("+100")]
    [InlineData("100")]
    public void A_whole_number_of_coins_asks_for_a_quote(string typed)
    {
        OpenPopup();

        Enter(typed);
        Host.Tap(Popup.btn_requestCharge!);
        WaitForArrivals(QuotePath(100), 1);

        // The quote is still unanswered here, so the disabled button is what stops a second
        // request while the first is pending.
        Assert.False(Popup.btn_requestCharge!.Interactable);
        Assert.Equal("GET", Server.Requests[^1].Method);
    }

    /// <summary>
    /// Grouping commas, fractions, zero, negatives and empty text are refused, and so is
    /// 9999999999, which is beyond the 2147483647 an int can hold.
    /// </summary>
    [Theory]
    [InlineData("1,000")]
    [InlineData("12.5")]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("")]
    [InlineData("9999999999")]
    public void Anything_else_is_refused_without_a_request(string typed)
    {
        OpenPopup();

        Enter(typed);
        Host.Tap(Popup.btn_requestCharge!);

        Assert.Equal("Enter a valid coin amount.", PanelProbe.Message);
        Assert.True(Popup.btn_requestCharge!.Interactable);
        // The toast appears within the tap, but a request could still go out a little later, so
        // some frames pass before its absence is checked.
        TestSupport.Networking.HostFrames.Run(Host, 10);
        Assert.DoesNotContain(Server.Requests, r => r.Target.StartsWith("/shop", StringComparison.Ordinal));
    }

    // The quote's "data" members for 100 coins typed; the token amount shown and the coins the charge will ask for.
    [Theory]
    [InlineData("\"zlkc\":\"2.50\",\"coins\":0", "2.5", 100)]
    [InlineData("\"zlkc\":10,\"coins\":120", "10", 120)]
    [InlineData("\"zlkc\":10,\"coins\":null", "10", 100)]
    [InlineData("\"zlkc\":\" 1e-3 \",\"coins\":\"x\"", "0.001", 100)]
    [InlineData("\"zlkc\":0.123456789,\"coins\":-4", "0.12345679", 100)]
    public void A_quote_shows_the_tokens_and_an_address_in_the_tall_frame(string members, string shown, int requested)
    {
        // The token amount may come as a number or as text, with spaces or an exponent, and is
        // shown without trailing zeros and rounded to eight decimals: 0.123456789 becomes
        // 0.12345679. The coins to charge come from the quote when positive, as with 120; zero,
        // null, a negative or text falls back to the typed 100.
        OpenPopup();
        Assert.Equal(300f, Height);

        Quote(100, 200, Data(members));
        WaitFor(() => InDepositStep, "the deposit step");

        Assert.Equal(shown, Popup.txt_zlkcAmount!.Content);
        Assert.Equal(requested, Popup.RequestedCoinAmount);
        Assert.Equal(750f, Height);
        // The amount is locked once quoted, so that the coins charged stay those the shown price
        // was given for.
        Assert.False(Popup.input_coin!.Interactable);
        Assert.False(Popup.btn_requestCharge!.Interactable);
        Assert.True(Popup.btn_confirmDeposit!.Interactable);
        AssertAddress(Popup.txt_depositAddress!.Content);
    }

    // Status and body of the quote reply; the toast and the warning it gives.
    [Theory]
    [InlineData(200, "{\"data\":{\"zlkc\":10}}", "Invalid ZLKC ratio response.", "[NonPgCoinCharge] Parse exception: ")]
    [InlineData(200, "{\"data\":{\"zlkc\":null,\"coins\":1}}", "Invalid ZLKC ratio response.", "[NonPgCoinCharge] Parse exception: ")]
    [InlineData(200, "{\"data\":{\"zlkc\":0,\"coins\":100}}", "Invalid ZLKC ratio response.", "[NonPgCoinCharge] Failed to parse ZLKC amount. body={\"data\":{\"zlkc\":0,\"coins\":100}}")]
    [InlineData(200, "{\"data\":{\"zlkc\":-2,\"coins\":100}}", "Invalid ZLKC ratio response.", "[NonPgCoinCharge] Failed to parse ZLKC amount. body=")]
    [InlineData(200, "{\"data\":{\"zlkc\":\"1,5\",\"coins\":100}}", "Invalid ZLKC ratio response.", "[NonPgCoinCharge] Failed to parse ZLKC amount. body=")]
    [InlineData(200, "{\"data\":null}", "Invalid ZLKC ratio response.", "[NonPgCoinCharge] Failed to parse ZLKC amount. body={\"data\":null}")]
    [InlineData(200, "not json", "Invalid ZLKC ratio response.", "[NonPgCoinCharge] Parse exception: ")]
    [InlineData(200, "", "Invalid ZLKC ratio response.", "[NonPgCoinCharge] Failed to parse ZLKC amount. body=")]
    [InlineData(503, "busy", "Failed to fetch ZLKC ratio.", "[NonPgCoinCharge] /zlkc/ratio failed. code=503, body=busy")]
    [InlineData(0, "", "Failed to fetch ZLKC ratio.", "[NonPgCoinCharge] /zlkc/ratio failed. code=0, body=")]
    public void A_bad_quote_toasts_and_leaves_the_input_step_ready_for_another_try(int status, string body, string toast, string warning)
    {
        // The "coins" member must be present even though its value may be unusable: the row with a
        // good price of 10 and no "coins" is a parse failure, while the earlier test accepts null
        // there. A price of zero or below, or with a decimal comma, is refused too.
        OpenPopup();

        Quote(100, status, body);
        WaitFor(() => PanelProbe.IsOpen, "the toast");

        Assert.Equal(toast, PanelProbe.Message);
        // Matched by its beginning, because some rows give just the fixed part of a warning that
        // goes on with the exception's text or the reply body.
        Assert.Contains(Host.LogsOf(LogType.Warning), w => w.StartsWith(warning, StringComparison.Ordinal));
        Assert.False(InDepositStep);
        Assert.Equal(300f, Height);
        Assert.True(Popup.btn_requestCharge!.Interactable);
        Assert.True(Popup.input_coin!.Interactable);
    }

    // The charge reply's body; the coins credited and toasted for 100 requested.
    [Theory]
    [InlineData("{\"data\":{\"coins\":150}}", 150)]
    [InlineData("{\"data\":{\"coins\":0}}", 100)]
    [InlineData("{\"data\":{\"coins\":null}}", 100)]
    [InlineData("{\"data\":{}}", 100)]
    [InlineData("{\"data\":{\"coins\":\"lots\"}}", 100)]
    [InlineData("", 100)]
    public void A_charge_credits_the_coins_locally_toasts_them_and_closes(string body, int credited)
    {
        // Starting from 7 coins shows that the charge is added to the balance and does not replace
        // it: a reply of 150 gives 157, and a reply without a usable positive amount gives 107
        // from the 100 requested.
        OpenPopup(coins: 7);
        Quote(100, 200, Data("\"zlkc\":1,\"coins\":100"));
        WaitFor(() => InDepositStep, "the deposit step");

        Host.Tap(Popup.btn_confirmDeposit!);
        WaitForArrivals(ChargePath, 1);
        // The charge is unanswered at this point, so the disabled button prevents paying twice
        // with a second tap.
        Assert.False(Popup.btn_confirmDeposit!.Interactable);
        Held.Answer(ChargePath, 200, body);
        WaitFor(() => !Popup.pnl_charge!.ActiveSelf, "the popup closed");

        Assert.Equal(7 + credited, Service.CurrentCoins);
        Assert.Equal((7 + credited).ToString(CultureInfo.InvariantCulture), Lobby.coinCountText!.Content);
        Assert.Equal("Charged " + credited + " coins!", PanelProbe.Message);
        Assert.Equal(300f, Height);

        // Open, quote, confirm, and the close after the charge.
        Assert.Equal(4, LobbyBoot.ButtonSounds());

        // The credit is not sent to the server again.
        TestSupport.Networking.HostFrames.Run(Host, 20);
        Assert.DoesNotContain(Server.Requests, r => r.Method == "PATCH");
    }

    [Fact]
    public void The_charge_toast_groups_digits_the_way_this_computer_does()
    {
        // German grouping turns 1500 into "1.500", so the toast must use the current culture. The
        // old culture is put back in the finally block, or a failure here could alter number
        // formats in code that runs later on the same thread.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            OpenPopup();
            Quote(1500, 200, Data("\"zlkc\":15,\"coins\":1500"));
            WaitFor(() => InDepositStep, "the deposit step");
            Host.Tap(Popup.btn_confirmDeposit!);
            WaitForArrivals(ChargePath, 1);
            Held.Answer(ChargePath, 200, Data("\"coins\":1500"));
            WaitFor(() => PanelProbe.IsOpen, "the toast");

            Assert.Equal("Charged 1.500 coins!", PanelProbe.Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_failed_charge_keeps_the_deposit_step_for_another_confirm()
    {
        OpenPopup();
        Quote(100, 200, Data("\"zlkc\":1,\"coins\":100"));
        WaitFor(() => InDepositStep, "the deposit step");
        // Remembered before the failure, to prove that the player can retry with the address
        // already shown and need not pay to a new one.
        var address = Popup.txt_depositAddress!.Content;

        Host.Tap(Popup.btn_confirmDeposit!);
        WaitForArrivals(ChargePath, 1);
        Held.Answer(ChargePath, 500, "oops");
        WaitFor(() => PanelProbe.IsOpen, "the toast");

        Assert.Equal("Charge failed. Please try again.", PanelProbe.Message);
        Assert.Contains("[NonPgCoinCharge] /shop/zlkc/charge failed. code=500, body=oops", Host.LogsOf(LogType.Warning));
        Assert.True(Popup.btn_confirmDeposit!.Interactable);
        Assert.Equal(address, Popup.txt_depositAddress!.Content);
        Assert.Equal(0, Service.CurrentCoins);

        PanelProbe.Service.DismissToast();
        // A second arrival proves that the retry really sends a request; its reply is not needed
        // and stays held.
        Host.Tap(Popup.btn_confirmDeposit!);
        WaitForArrivals(ChargePath, 2);
    }

    // The request on its way when the popup closes → the wallet once its reply has landed: the
    // server has credited a charge all the same, so the coins follow; the popup stays as closed.
    [Theory]
    [InlineData("quote", 5)]
    [InlineData("charge", 105)]
    public void Closing_while_a_request_is_on_its_way_leaves_the_popup_alone_and_a_charge_still_reaches_the_wallet(string pending, int coins)
    {
        OpenPopup(coins: 5);
        Enter("100");
        Host.Tap(Popup.btn_requestCharge!);
        WaitForArrivals(QuotePath(100), 1);
        // A charge can be pending only after an answered quote and a confirm, so this case walks
        // through the deposit step first.
        if (pending == "charge")
        {
            Held.Answer(QuotePath(100), 200, Data("\"zlkc\":1,\"coins\":100"));
            WaitFor(() => InDepositStep, "the deposit step");
            Host.Tap(Popup.btn_confirmDeposit!);
            WaitForArrivals(ChargePath, 1);
        }

        Host.Tap(Popup.btn_close!);
        Assert.False(Popup.pnl_charge!.ActiveSelf);
        Held.Answer(pending == "quote" ? QuotePath(100) : ChargePath, 200, pending == "quote" ? Data("\"zlkc\":1,\"coins\":100") : Data("\"coins\":100"));
        // A charge has a visible effect to wait for, 5 + 100 = 105 coins. A late quote should
        // change nothing, so that case relies on the frames run below to let the reply land.
        if (pending == "charge")
        {
            WaitFor(() => Service.CurrentCoins == coins, "the charged coins");
        }

        HostFrames.Run(Host, 60);

        Assert.Equal(coins, Service.CurrentCoins);
        Assert.True(PanelProbe.IsClosed);
        Assert.False(InDepositStep);
        Assert.Equal(300f, Height);
        // Opening again must start from a clean input step, with no address or frame height left
        // over from the late reply.
        Host.Tap(ChargeOpen());
        Assert.True(Popup.pnl_charge!.ActiveSelf);
        Assert.False(InDepositStep);
        Assert.Equal(string.Empty, Popup.txt_depositAddress!.Content);
        Assert.Equal(300f, Height);
    }

    // The signed-in id; the charge body the server receives for 100 coins.
    [Theory]
    [InlineData("abc", "{\"userId\":\"abc\",\"coins\":100}")]
    [InlineData("a\"b\\c", "{\"userId\":\"a\\\"b\\\\c\",\"coins\":100}")]
    public void The_charge_body_carries_the_escaped_id_and_the_coins_without_white_space(string userId, string expected)
    {
        OpenPopup();
        // Set after the lobby has opened, so the body must take the id from the login data as it
        // stands by then. The second row needs escaping: the quote and the backslash each gain a
        // backslash.
        LoginData.userId = userId;
        Quote(100, 200, Data("\"zlkc\":1,\"coins\":100"));
        WaitFor(() => InDepositStep, "the deposit step");

        Host.Tap(Popup.btn_confirmDeposit!);
        WaitForArrivals(ChargePath, 1);

        var request = Server.Requests.Single(r => r.Target == ChargePath);
        Assert.Equal("POST", request.Method);
        Assert.Equal(expected, request.BodyText);
        Assert.StartsWith("application/json", request.Header("Content-Type"), StringComparison.Ordinal);
        // Parsing the body back shows that the escaping loses nothing, whatever characters the id
        // holds.
        using var parsed = JsonDocument.Parse(request.BodyText);
        Assert.Equal(userId, parsed.RootElement.GetProperty("userId").GetString());
        if (userId == "abc")
        {
            Assert.Equal(28, request.BodyText.Length);
        }
    }

    [Fact]
    public void Confirming_without_a_signed_in_user_sends_nothing()
    {
        OpenPopup();
        Quote(100, 200, Data("\"zlkc\":1,\"coins\":100"));
        WaitFor(() => InDepositStep, "the deposit step");
        // The quote was fetched while signed in and the id goes away just before the confirm, so
        // the refusal comes from a check made at the confirm itself.
        LoginData.userId = string.Empty;

        Host.Tap(Popup.btn_confirmDeposit!);

        Assert.Equal("User not logged in.", PanelProbe.Message);
        Assert.Equal(0, Arrivals(ChargePath));
    }

    [Fact]
    public void Each_deposit_step_has_a_new_address_that_the_copy_button_puts_on_the_clipboard()
    {
        OpenPopup();
        // The popup is still in the input step, without an address, so the copy button has nothing
        // to give and says so.
        Host.Tap(Popup.btn_copyAddress!);
        Assert.Equal("No deposit address to copy.", PanelProbe.Message);
        PanelProbe.Service.DismissToast();

        var addresses = new List<string>();
        for (var i = 0; i < 2; i++)
        {
            // Arrivals are counted over the whole test, so the second round has to wait for the
            // second quote request; waiting for one would be met at once by the first round's.
            Quote(100, 200, Data("\"zlkc\":1,\"coins\":100"), answerIndex: i);
            WaitFor(() => InDepositStep, "the deposit step");
            var address = Popup.txt_depositAddress!.Content;
            AssertAddress(address);
            addresses.Add(address);

            Host.Tap(Popup.btn_copyAddress!);
            Assert.Equal("Address copied!", PanelProbe.Message);
            Assert.Equal(address, Clipboard.Text);
            // An open toast would satisfy the wait for the charge failure below before that
            // failure had happened.
            PanelProbe.Service.DismissToast();

            // A failed charge, then close and reopen.
            Host.Tap(Popup.btn_confirmDeposit!);
            WaitForArrivals(ChargePath, i + 1);
            // A successful charge closes the popup by itself; a failed one keeps it open, which
            // leaves the close button to be tapped.
            Held.Answer(ChargePath, 500, string.Empty);
            WaitFor(() => PanelProbe.IsOpen, "the charge failure");
            PanelProbe.Service.DismissToast();
            Host.Tap(Popup.btn_close!);
            Host.Tap(ChargeOpen());
        }

        Assert.NotEqual(addresses[0], addresses[1]);
    }

    /// <summary>
    /// Checks the form alone, 34 characters from the alphabet, since the address is new each time
    /// and has no fixed value to compare with.
    /// </summary>
    private static void AssertAddress(string address)
    {
        Assert.Equal(34, address.Length);
        Assert.All(address, c => Assert.Contains(c, Alphabet));
    }

    private Engine.UI.Button ChargeOpen() => Popup.btn_open!;

    /// <summary>
    /// Opens the lobby with full hearts, which starts no heart countdown and so adds no heart
    /// requests, then opens the popup by its button. The popup can be looked up only once the lobby
    /// has been opened.
    /// </summary>
    private void OpenPopup(int coins = 0)
    {
        OpenLobby(hearts: 5, coins: coins);
        Popup = EngineObject.FindObjectOfType<NonPgCoinCharge>()!;
        Assert.False(Popup.pnl_charge!.ActiveSelf);
        Host.Tap(ChargeOpen());
        Assert.True(Popup.pnl_charge!.ActiveSelf);
    }

    /// <summary>Types into the coin field as a player does: a tap, then the keys.</summary>
    private void Enter(string typed)
    {
        Host.Tap(Popup.input_coin!);
        if (typed.Length > 0)
        {
            Host.TypeText(typed);
        }

        // Confirms that the field kept the text exactly as typed, so a refusal in a test comes
        // from the popup's own check and not from characters the field dropped.
        Assert.Equal(typed, Popup.input_coin!.Text);
    }

    /// <summary>Types the coins, asks for the quote and answers it.</summary>
    private void Quote(int coins, int status, string body, int answerIndex = 0)
    {
        // Waits for answerIndex + 1 requests in total for this amount, so a repeated quote must
        // pass the number of those made before it.
        Enter(coins.ToString(CultureInfo.InvariantCulture));
        Host.Tap(Popup.btn_requestCharge!);
        WaitForArrivals(QuotePath(coins), answerIndex + 1);
        Held.Answer(QuotePath(coins), status, body);
    }
}
