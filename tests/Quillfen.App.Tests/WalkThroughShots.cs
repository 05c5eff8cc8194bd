using Xunit.Abstractions;

namespace Quillfen.App.Tests;

/// <summary>
/// The first minutes of the game as a player meets them, in the real window: the app runs as a
/// child process with a scripted input file against its embedded server and a fresh data folder,
/// and saves a shot of every scene and panel on the way. The test checks that each shot is a whole
/// canvas and a few coarse colour facts that show the right screen is up; on a failure the shots
/// stay behind for a look. With QUILLFEN_SHOTS naming a folder, every shot is also copied there,
/// passed or failed, for a look after a run by hand.
/// </summary>
public sealed class WalkThroughShots(ITestOutputHelper output) : IDisposable
{
    private const string Email = "walker@example.com";

    // Scripted runs replay frames as fast as the window draws them; the walk is long.
    private static readonly TimeSpan _walkLimit = TimeSpan.FromMinutes(5);

    // Canvas points of the widgets the walk presses, worked out from the scene builders.
    // LoginScene: 620×124 at (0.5, 0.7) of the screen.
    private static readonly (int X, int Y) _signInButton = (960, 731);

    // LobbyScene: the round profile badge top right, the "+" at the coin bar's right end, the play
    // button and the row under it.
    private static readonly (int X, int Y) _profileBadge = (1825, 85);
    private static readonly (int X, int Y) _chargeCoins = (1695, 85);
    private static readonly (int X, int Y) _play = (960, 645);
    private static readonly (int X, int Y) _heartShop = (600, 825);
    private static readonly (int X, int Y) _pets = (960, 825);

    // The close buttons in the top-right corners of the heart shop (1060×700) and the gem popup
    // (720×440), both centred.
    private static readonly (int X, int Y) _closeShop = (1430, 250);
    private static readonly (int X, int Y) _closeGems = (1260, 380);

    // LobbyScene's log-out button, second from the right along the bottom.
    private static readonly (int X, int Y) _logOut = (1485, 998);

    // AccountChooserView: with one account the list's panel is 540 high and centred (from y 270);
    // the first row, 108 high, starts 206 below its top.
    private static readonly (int X, int Y) _firstAccount = (960, 530);

    // CoinChargePopup: 1100 wide, from y 230 while short and from y 165 once tall; the entry and
    // its quote button on the row 140 below the top, the close button in the corner.
    private static readonly (int X, int Y) _coinEntry = (630, 420);
    private static readonly (int X, int Y) _getQuote = (984, 420);
    private static readonly (int X, int Y) _closeTallCharge = (1470, 225);

    // PetScene: the back button left of the bottom middle.
    private static readonly (int X, int Y) _petsBack = (730, 954);

    // RunHud's pause button top right; RunPanels' pause panel (780×640, centred) with resume and
    // lobby rows.
    private static readonly (int X, int Y) _pause = (1840, 60);
    private static readonly (int X, int Y) _resume = (960, 446);
    private static readonly (int X, int Y) _pauseLobby = (960, 726);

    // RunHud's jump button in the bottom-right corner, 200 across; the tutorial's guide card
    // (1240×260 from y 110) across the top.
    private static readonly (int X, int Y) _jump = (1792, 952);
    private static readonly (int X, int Y) _guideCard = (450, 240);

    private readonly TempFolder _folder = new("quillfen-walk-shots") { Keep = true };

    public void Dispose() => _folder.Dispose();

    [DisplayFact]
    public void A_new_player_signs_in_through_the_chooser_and_walks_the_lobby_its_popups_the_pets_and_a_run()
    {
        output.WriteLine("Screenshots: " + _folder.Path);
        var data = DataFolder(tutorialCleared: true);
        var walk = new ReplayScript();

        walk.Wait(0.1);
        var startUp = walk.Shot("start-up");
        walk.Wait(4);
        var signIn = walk.Shot("sign-in");

        walk.Note("the account chooser opens with the e-mail field focused");
        walk.Click(_signInButton);
        walk.Wait(0.5);
        var chooser = walk.Shot("chooser");
        walk.Type(Email);
        walk.Wait(0.2);
        var typed = walk.Shot("chooser-e-mail");
        walk.Key("Enter");
        walk.Wait(3);
        var lobby = walk.Shot("lobby");

        walk.Click(_heartShop);
        walk.Wait(0.6);
        var shop = walk.Shot("heart-shop");
        walk.Click(_closeShop);
        walk.Wait(0.4);
        walk.Click(_profileBadge);
        walk.Wait(0.6);
        var gems = walk.Shot("gem-popup");
        walk.Click(_closeGems);
        walk.Wait(0.4);

        walk.Note("the coin charge: an amount, its quote, then the deposit step");
        walk.Click(_chargeCoins);
        walk.Wait(0.6);
        var charge = walk.Shot("coin-charge");
        walk.Click(_coinEntry);
        walk.Type("100");
        walk.Wait(0.2);
        var amount = walk.Shot("coin-charge-amount");
        walk.Click(_getQuote);
        walk.Wait(1.5);
        var deposit = walk.Shot("coin-charge-deposit");
        walk.Click(_closeTallCharge);
        walk.Wait(0.4);

        walk.Click(_pets);
        walk.Wait(2.5);
        var pets = walk.Shot("pets");
        walk.Click(_petsBack);
        walk.Wait(2.5);
        var back = walk.Shot("lobby-from-pets");

        walk.Note("a run: a jump, a double jump, a slide, the pause panel, resume, then the lobby");
        walk.Click(_play);
        walk.Wait(3);
        var run = walk.Shot("run");
        walk.Key("Space");
        walk.Wait(0.2);
        var jump = walk.Shot("run-jump");
        walk.Wait(0.1);
        walk.Key("Space");
        walk.Wait(1);
        walk.KeyDown("DownArrow");
        walk.Wait(0.2);
        var slide = walk.Shot("run-slide");
        walk.Wait(0.3);
        walk.KeyUp("DownArrow");
        walk.Wait(0.5);
        walk.Click(_pause);
        walk.Wait(0.5);
        var paused = walk.Shot("pause-panel");
        walk.Click(_resume);
        walk.Wait(0.8);
        var resumed = walk.Shot("run-resumed");
        walk.Wait(0.7);
        var resumedLater = walk.Shot("run-resumed-later");
        walk.Click(_pause);
        walk.Wait(0.5);
        walk.Click(_pauseLobby);
        walk.Wait(3);
        var after = walk.Shot("lobby-after-run");

        walk.Note("log out; the chooser then lists the account used before, one click signs in again");
        walk.Click(_logOut);
        walk.Wait(3);
        var signedOut = walk.Shot("sign-in-after-log-out");
        walk.Click(_signInButton);
        walk.Wait(0.5);
        var accounts = walk.Shot("chooser-accounts");
        walk.Click(_firstAccount);
        walk.Wait(3);
        var again = walk.Shot("lobby-signed-in-again");
        walk.Wait(0.1);

        var script = walk.Save(_folder.Path, "walk.txt");
        var result = AppProcess.Run(_walkLimit, "--frames", walk.Frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", script, "--data-dir", data);
        CopyShots(walk);
        result.AssertSucceeded();
        var shots = walk.Shots.ToDictionary(name => name, name => CanvasShot.Load(_folder.Path, name));

        var sky = shots[startUp].At(60, 60);
        Assert.True(sky.IsSky, $"{startUp}: no open sky at the top left: {sky}");
        Assert.False(shots[startUp].At(700, 731).IsOrange, $"{startUp}: a sign-in button before the sign-in screen");
        AssertOrange(shots[signIn], 700, 731, "the sign-in button");
        AssertPanelOver(shots[chooser], shots[signIn], 960, 700, "the account chooser");
        var typedInk = shots[typed].DarkPixels(576, 420, 500, 60) - shots[chooser].DarkPixels(576, 420, 500, 60);
        Assert.True(typedInk > 500, $"{typed}: the typed e-mail does not show in the focused field ({typedInk} more dark pixels)");

        // The scene after sign-in: the lobby, its top bar and play button, nothing over it.
        foreach (var name in new[] { lobby, back, after, again })
        {
            AssertLobby(shots[name]);
        }

        Assert.Contains(Email, File.ReadAllText(Path.Combine(data, "sign-in-accounts.json")), StringComparison.Ordinal);
        Assert.Contains(Email, File.ReadAllText(Path.Combine(data, "preferences.json")), StringComparison.Ordinal);

        AssertPanelOver(shots[shop], shots[lobby], 960, 520, "the heart shop");
        AssertPanelOver(shots[gems], shots[lobby], 640, 680, "the gem popup");
        Assert.False(shots[gems].At(480, 250).IsLight, $"{gems}: the heart shop is still open behind the gem popup");
        AssertPanelOver(shots[charge], shots[lobby], 960, 510, "the coin charge");
        Assert.False(shots[charge].At(960, 800).IsLight, $"{charge}: the coin charge opened in its deposit step");
        var amountInk = shots[amount].DarkPixels(440, 385, 180, 70) - shots[charge].DarkPixels(440, 385, 180, 70);
        Assert.True(amountInk > 300, $"{amount}: the typed amount does not show ({amountInk} more dark pixels)");
        AssertPanelOver(shots[deposit], shots[lobby], 960, 890, "the coin charge's deposit step");

        var card = shots[pets].At(248, 680);
        Assert.True(card.IsLight, $"{pets}: no pet card on the left: {card}");
        Assert.False(shots[pets].At(1200, 600).IsOrange, $"{pets}: the lobby's play button shows on the pet screen");

        foreach (var name in new[] { run, jump, slide, resumed })
        {
            AssertRun(shots[name]);
        }

        AssertPanelOver(shots[paused], shots[run], 620, 600, "the pause panel");
        // An obstacle may hit just as a shot is taken, and its red flash dims the screen for a
        // moment; the pause veil would dim both shots.
        var open = shots[resumed].Average(0, 0, 400, 300);
        var openLater = shots[resumedLater].Average(0, 0, 400, 300);
        var runBrightness = shots[run].Average(0, 0, 400, 300).Brightness;
        Assert.True(Math.Max(open.Brightness, openLater.Brightness) > 0.8f * runBrightness, $"{resumed}: the run is still dimmed after resume: {open}, then {openLater}");

        AssertOrange(shots[signedOut], 700, 731, "the sign-in button after log-out");
        AssertPanelOver(shots[accounts], shots[signedOut], 960, 770, "the account chooser's list");
        Assert.False(shots[accounts].At(960, 880).IsLight, $"{accounts}: the list of one account sits in a panel as tall as the form");
        var rowInk = shots[accounts].DarkPixels(668, 500, 500, 60);
        Assert.True(rowInk > 800, $"{accounts}: no row for {Email} at the top of the list ({rowInk} dark pixels)");


        _folder.Keep = false;
    }

    [DisplayFact]
    public void A_first_launch_opens_the_tutorial_which_welcomes_the_player_and_freezes_for_the_first_jump()
    {
        output.WriteLine("Screenshots: " + _folder.Path);
        var data = DataFolder(tutorialCleared: false);
        var walk = new ReplayScript();

        walk.Wait(4.5);
        var welcome = walk.Shot("tutorial-welcome");
        walk.Note("the first obstacle comes close and the game freezes until the jump button is pressed");
        walk.Wait(9);
        var frozen = walk.Shot("tutorial-jump-prompt");
        walk.Wait(1);
        var stillFrozen = walk.Shot("tutorial-still-frozen");
        walk.Click(_jump);
        walk.Wait(0.3);
        var jumped = walk.Shot("tutorial-jump");
        walk.Wait(0.1);

        var result = AppProcess.Run(_walkLimit, "--frames", walk.Frame.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", walk.Save(_folder.Path, "tutorial.txt"), "--data-dir", data);
        CopyShots(walk);
        result.AssertSucceeded();
        var shots = walk.Shots.ToDictionary(name => name, name => CanvasShot.Load(_folder.Path, name));

        foreach (var name in walk.Shots)
        {
            AssertRun(shots[name]);
        }

        var card = shots[welcome].At(_guideCard.X, _guideCard.Y);
        Assert.True(card.IsLight, $"{welcome}: no light guide card across the top: {card}");
        foreach (var name in new[] { frozen, stillFrozen })
        {
            AssertOrange(shots[name], _guideCard.X, _guideCard.Y, "the guide card's bright prompt look");
        }

        // Frozen: nothing moves between the two shots of the prompt.
        var ground = (shots[frozen].Average(300, 960, 1300, 100), shots[stillFrozen].Average(300, 960, 1300, 100));
        Assert.True(ground.Item1 == ground.Item2, $"the ground moved while the game was frozen: {ground.Item1} then {ground.Item2}");
        Assert.False(shots[jumped].At(_guideCard.X, _guideCard.Y).IsOrange, $"{jumped}: the prompt stays up after the jump");
        _folder.Keep = false;
    }

    private static void AssertOrange(CanvasShot shot, int x, int y, string what)
    {
        var colour = shot.At(x, y);
        Assert.True(colour.IsOrange, $"{shot.Name}: {what} is not there: {colour} at ({x}, {y})");
    }

    /// <summary>A light panel face at a point, over the screen behind it dimmed.</summary>
    private static void AssertPanelOver(CanvasShot shot, CanvasShot behind, int x, int y, string what)
    {
        var face = shot.At(x, y);
        Assert.True(face.IsLight, $"{shot.Name}: {what} is not up: {face} at ({x}, {y})");
        var corner = shot.Average(0, 0, 120, 120).Brightness;
        var plain = behind.Average(0, 0, 120, 120).Brightness;
        Assert.True(corner < 0.7f * plain, $"{shot.Name}: the screen behind {what} is not dimmed: {corner} against {plain}");
    }

    private static void AssertLobby(CanvasShot shot)
    {
        var bar = shot.At(245, 85);
        Assert.True(bar.IsLight, $"{shot.Name}: no hearts bar at the top left: {bar}");
        AssertOrange(shot, 1200, 600, "the play button");
        var sky = shot.At(60, 300);
        Assert.True(sky.IsSky, $"{shot.Name}: the lobby is dimmed or covered: {sky}");
    }

    private static void AssertRun(CanvasShot shot)
    {
        var ground = shot.Average(300, 960, 1300, 100);
        Assert.True(ground.IsEarth, $"{shot.Name}: no earth along the bottom: {ground}");
        Assert.False(shot.At(245, 85).IsLight, $"{shot.Name}: the lobby's hearts bar is still up");
    }

    private void CopyShots(ReplayScript walk)
    {
        var target = Environment.GetEnvironmentVariable("QUILLFEN_SHOTS");
        if (string.IsNullOrEmpty(target))
        {
            return;
        }

        Directory.CreateDirectory(target);
        foreach (var name in walk.Shots.Where(name => File.Exists(Path.Combine(_folder.Path, name))))
        {
            File.Copy(Path.Combine(_folder.Path, name), Path.Combine(target, name), overwrite: true);
        }

        output.WriteLine("Shots copied to " + target);
    }

    private string DataFolder(bool tutorialCleared)
    {
        var data = Path.Combine(_folder.Path, "data");
        Directory.CreateDirectory(data);
        if (tutorialCleared)
        {
            File.WriteAllText(Path.Combine(data, "preferences.json"), "{ \"TutorialCleared\": 1 }");
        }

        return data;
    }
}
