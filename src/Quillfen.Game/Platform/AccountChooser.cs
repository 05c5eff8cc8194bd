using Quillfen.Engine;
using Quillfen.Engine.Input;
using Quillfen.Engine.UI;

namespace Quillfen.Game.Platform;

/// <summary>
/// The account chooser of the local sign-in, drawn above every screen: the accounts used before
/// on this computer as one-click rows, and "Use another account" with an e-mail and an optional
/// display name. Its task ends with the account, or cancelled when the player closes the
/// chooser (close button, Cancel, Escape) or the screen under it goes away.
/// </summary>
internal sealed class AccountChooser : Behaviour
{
    public const string EmailHint = "Enter an e-mail address like name@example.com.";

    public GameObject? listView;
    public GameObject? formView;
    public List<(Button Button, LocalAccount Account)> rows = new();
    public Button? anotherAccountButton;
    public Button? closeButton;
    public Button? backButton;
    public Button? continueButton;
    public InputField? emailField;
    public InputField? nameField;
    public Text? hintText;

    private readonly TaskCompletionSource<LocalAccount> completion = new();

    public Task<LocalAccount> Result => completion.Task;

    public bool IsFormShown => formView is not null && formView.ActiveSelf;

    /// <summary>Opens the chooser over the current screen with the remembered accounts.</summary>
    public static Task<LocalAccount> Open(IReadOnlyList<LocalAccount> known) => AccountChooserView.Create(known).Result;

    /// <summary>Checks the typed e-mail: a usable one ends the chooser with it, another keeps it open with a hint.</summary>
    public void Submit()
    {
        var email = (emailField?.Text ?? string.Empty).Trim();
        if (!LocalAccount.IsValidEmail(email))
        {
            if (hintText is not null)
            {
                hintText.Content = EmailHint;
            }

            emailField?.ActivateInputField();
            return;
        }

        var name = (nameField?.Text ?? string.Empty).Trim();
        Choose(new LocalAccount(email, LocalAccount.CleanDisplayName(name)));
    }

    public void Cancel()
    {
        completion.TrySetCanceled();
        Destroy(GameObject);
    }

    protected override void Awake()
    {
        foreach (var (button, account) in rows)
        {
            button.OnClick.AddListener(() => Choose(account));
        }

        anotherAccountButton?.OnClick.AddListener(ShowForm);
        closeButton?.OnClick.AddListener(Cancel);
        backButton?.OnClick.AddListener(() =>
        {
            if (rows.Count > 0)
            {
                ShowList();
            }
            else
            {
                Cancel();
            }
        });
        continueButton?.OnClick.AddListener(Submit);

        // The hint speaks of what was typed, so it goes as soon as the player changes it.
        emailField?.OnValueChanged.AddListener(_ => ClearHint());
        nameField?.OnValueChanged.AddListener(_ => ClearHint());
        if (rows.Count > 0)
        {
            ShowList();
        }
        else
        {
            ShowForm();
        }
    }

    protected override void Update()
    {
        if (Keyboard.GetKeyDown(Key.Escape))
        {
            Cancel();
        }
        else if (IsFormShown && Keyboard.GetKeyDown(Key.Enter))
        {
            Submit();
        }
    }

    // Whatever takes the chooser away before a choice (a scene change included) cancels the sign-in.
    protected override void OnDestroy() => completion.TrySetCanceled();

    private void Choose(LocalAccount account)
    {
        completion.TrySetResult(account);
        Destroy(GameObject);
    }

    private void ShowList()
    {
        formView?.SetActive(false);
        listView?.SetActive(true);
    }

    private void ShowForm()
    {
        listView?.SetActive(false);
        formView?.SetActive(true);
        ClearHint();
        emailField?.ActivateInputField();
    }

    private void ClearHint()
    {
        if (hintText is not null)
        {
            hintText.Content = string.Empty;
        }
    }
}
