/*
 * Drives the account chooser through taps, keys and typed text, and judges it by the sign-in task
 * it completes or cancels. Open starts a sign-in and SignInWithForm goes on to fill in and send
 * the form, while Done unwraps the account. Each test gets a host of its own with the scene Screen
 * loaded. Accounts live in that host's data folder, so a second sign-in in the same test finds the
 * first one's account.
 */
using Quillfen.Engine;
using Quillfen.Engine.Hosting;
using Quillfen.Engine.Input;
using Quillfen.Engine.UI;
using Quillfen.Game.Platform;
using Quillfen.Game.Scripts;

namespace Quillfen.Game.Tests.SignIn;

/// <summary>The account chooser as the player works it: rows, the e-mail form, closing.</summary>
public sealed class AccountChooserTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public AccountChooserTests()
    {
        SceneManager.Register("Screen", () => _ = new GameObject("Screen marker"));
        // A second scene, needed only so that a scene change can close the chooser.
        SceneManager.Register("Other", () => _ = new GameObject("Other marker"));
        _host.LoadScene("Screen");
        GoogleSignIn.Configuration = new GoogleSignInConfiguration { WebClientId = GameSettings.OAuthWebClientId, RequestEmail = true, RequestIdToken = true };
    }

    /// <summary>
    /// Looked up afresh on each use, so it follows the chooser of the current sign-in. The result
    /// is null once the chooser is gone, which is why the tests for closing call FindObjectOfType
    /// themselves.
    /// </summary>
    private static AccountChooser Chooser => EngineObject.FindObjectOfType<AccountChooser>()!;

    public void Dispose() => _host.Dispose();

    /// <summary>The account of a sign-in that has completed.</summary>
    private static GoogleSignInUser Done(Task<GoogleSignInUser> task)
    {
        // Checking completion first keeps GetResult from blocking the thread that steps the
        // frames, and puts the task's exception in the failure message.
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString());
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Starts a sign-in; the chooser opens inside the call.</summary>
    private Task<GoogleSignInUser> Open()
    {
        var task = GoogleSignIn.DefaultInstance.SignIn();
        Assert.NotNull(Chooser);
        _host.Step();
        return task;
    }

    private void TypeInto(InputField field, string text)
    {
        // The tap moves the focus, and typed text goes to the focused field; without it the text
        // would land in the field used before.
        _host.Tap(field);
        Assert.True(field.IsFocused);
        _host.TypeText(text);
    }

    private Task<GoogleSignInUser> SignInWithForm(string email, string name)
    {
        var task = Open();
        // With no remembered accounts the form is already showing. Otherwise the list comes first
        // and the form is one tap away.
        if (!Chooser.IsFormShown)
        {
            _host.Tap(Chooser.anotherAccountButton!);
        }

        TypeInto(Chooser.emailField!, email);
        TypeInto(Chooser.nameField!, name);
        _host.Tap(Chooser.continueButton!);
        return task;
    }

    [Fact]
    public void On_first_use_the_form_takes_an_e_mail_and_a_name_and_the_account_is_offered_next_time()
    {
        var first = Open();
        Assert.True(Chooser.IsFormShown);
        Assert.True(Chooser.emailField!.IsFocused);
        Assert.Empty(Chooser.rows);
        // No tap is needed here, because the form opens with the e-mail field focused.
        _host.TypeText("robin@example.com");
        TypeInto(Chooser.nameField!, "Robin");
        _host.Tap(Chooser.continueButton!);

        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(("robin@example.com", "Robin"), (Done(first).Email, Done(first).DisplayName));
        Assert.Equal(LocalAccount.UserIdOf("robin@example.com"), Done(first).UserId);
        Assert.NotNull(Done(first).IdToken);
        // The task completes on the tap itself, but the chooser is looked for only after another
        // frame has removed it.
        _host.Step();
        Assert.Null(EngineObject.FindObjectOfType<AccountChooser>());

        var second = Open();
        Assert.False(Chooser.IsFormShown);
        var (row, account) = Assert.Single(Chooser.rows);
        Assert.Equal("robin@example.com", account.Email);
        _host.Tap(row);

        Assert.True(second.IsCompletedSuccessfully);
        // The user id derives from the e-mail address, so picking the remembered row must give the
        // same id as the form did.
        Assert.Equal(Done(first).UserId, Done(second).UserId);
    }

    [Theory]
    [InlineData("robin")]
    [InlineData("robin@")]
    [InlineData("")]
    [InlineData("ro bin@example.com")]
    public void An_e_mail_not_of_the_form_name_at_domain_keeps_the_chooser_open_with_a_hint(string email)
    {
        var task = SignInWithForm(email, "Robin");

        Assert.False(task.IsCompleted);
        Assert.True(Chooser.IsFormShown);
        Assert.Equal(AccountChooser.EmailHint, Chooser.hintText!.Content);

        // The refused sign-in is still pending: correcting the address and pressing Enter
        // completes the same task, with no second SignIn call.
        Chooser.emailField!.Text = "robin@example.com";
        _host.TapKey(Key.Enter);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void The_hint_goes_as_soon_as_a_field_changes_and_tab_and_enter_work_the_form()
    {
        var task = SignInWithForm("robin", string.Empty);
        Assert.Equal(AccountChooser.EmailHint, Chooser.hintText!.Content);
        // The name field was used last, so this shows that a refused address moves the focus back
        // to the e-mail field.
        Assert.True(Chooser.emailField!.IsFocused);

        _host.TypeText("@example.com");
        Assert.Equal(string.Empty, Chooser.hintText.Content);

        // Tab goes on to the name; Enter there sends the form.
        _host.TapKey(Key.Tab);
        Assert.True(Chooser.nameField!.IsFocused);
        _host.TypeText("Robin");
        _host.TapKey(Key.Enter);

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(("robin@example.com", "Robin"), (Done(task).Email, Done(task).DisplayName));
    }

    [Fact]
    public void An_empty_name_leaves_the_display_name_missing()
    {
        // Spaces around the address are trimmed, and a name made only of spaces counts as missing
        // and comes out as null.
        var task = SignInWithForm("  sam@example.com ", "   ");

        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal("sam@example.com", Done(task).Email);
        Assert.Null(Done(task).DisplayName);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("cancel")]
    [InlineData("escape")]
    [InlineData("scene change")]
    public void Closing_the_chooser_in_any_way_cancels_the_sign_in(string how)
    {
        var task = Open();
        switch (how)
        {
            case "close":
                _host.Tap(Chooser.closeButton!);
                break;
            case "cancel":
                _host.Tap(Chooser.backButton!);
                break;
            case "escape":
                _host.TapKey(Key.Escape);
                break;
            case "scene change":
                // The player does nothing here; the chooser goes with its scene and must still
                // cancel the task, or the caller would wait for ever.
                _host.LoadScene("Other");
                break;
        }

        _host.Step();
        Assert.True(task.IsCanceled);
        Assert.Null(EngineObject.FindObjectOfType<AccountChooser>());
        // A cancelled sign-in must not leave an account file behind.
        Assert.False(File.Exists(Path.Combine(_host.DataFolder, AccountStore.FileName)));
    }

    [Fact]
    public void With_accounts_remembered_the_form_goes_back_to_the_list()
    {
        // Stored before the chooser opens, so that it starts with the list.
        AccountStore.Remember(_host.DataFolder, new LocalAccount("robin@example.com", "Robin"));
        var task = Open();

        _host.Tap(Chooser.anotherAccountButton!);
        Assert.True(Chooser.IsFormShown);
        _host.Tap(Chooser.backButton!);

        Assert.False(Chooser.IsFormShown);
        Assert.True(Chooser.listView!.ActiveSelf);
        // Going back from the form to the list leaves the sign-in pending, whereas the same button
        // on first use cancels it.
        Assert.False(task.IsCompleted);
    }

    [Fact]
    public void The_chooser_lies_above_the_message_panel_and_below_the_scene_fade()
    {
        Open();

        var canvas = Chooser.GetComponent<Canvas>()!;
        // The order matters on both sides: a message panel must not cover the chooser, and the
        // scene fade must cover it.
        Assert.True(canvas.SortOrder > Quillfen.Game.Scenes.Services.MessagePanel.SortOrder);
        Assert.True(canvas.SortOrder < Canvas.TopMostSortOrder);
    }
}
