using Qor.ProjectPluginParameters;

namespace Dragstrip.Game.Shell;

/// <summary>
/// Asks the player for the driver's name: a tap on the field clears the placeholder and opens the
/// keyboard; confirm (or the Y key while no field is being typed in) stores the name, skip stores
/// "Player". Opened for a change of name, the skip button reads Cancel and keeps the name as it was.
/// The back key does nothing while the window is up.
/// </summary>
public class InitialNameWindow : Window, IEscapeBackable
{
    public const string DefaultName = "Player";
    public const string PlaceholderId = "player_tap_here_new";
    public const string SkipId = "name_skip", CancelId = "name_cancel";

    public OnScreenKeyboardField? nameField;
    public string initialName = "";
    public bool cleared;
    public GameObject? gPlusButton;
    public TMPStringLabel? gpgsButtonLabel;
    public SpriteRenderer? gpgsUnderlay;
    public Material? basicUnderlayMaterial;
    public Material? grayUnderlayMaterial;
    public GameObject? fbButton;
    public bool fbNameIsSet;
    /// <summary>Told when the window closes (the screen that opened it shows the new name).</summary>
    public Action? onClosed;
    /// <summary>The label of the button beside confirm: skip for a first name, cancel for a change of name.</summary>
    public TMPStringLabel? skipLabel;
    /// <summary>Shown for a change of name: the skip button cancels.</summary>
    public bool renaming;
    bool subscribed;

    protected override void Start() => Setup();

    /// <summary>The placeholder in the field and the done callback; once, at the first frame (or the first show).</summary>
    void Setup()
    {
        if (subscribed)
            return;
        initialName = StringManager.Get(PlaceholderId);
        if (nameField != null)
            nameField.placeholder = initialName;
        nameField?.SetText(initialName);
        nameField?.AddDoneCallback(NameConfirmed);
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
            nameField?.RemoveDoneCallback(NameConfirmed);
    }

    /// <summary>Finishing the keyboard does not confirm the name: the confirm button does.</summary>
    public void NameConfirmed() { }

    public override void Show() => Show(renaming: false);

    void Show(bool renaming)
    {
        this.renaming = renaming;
        skipLabel?.RefreshWithId(renaming ? CancelId : SkipId);
        base.Show();
        Setup();
        EscapeButtonHandler.Register(this);
    }

    /// <summary>Shows the window for a change of name: a player who has one finds it in the field to edit,
    /// one who has none finds the placeholder, which the first tap clears.</summary>
    public void ShowForRename(Action? closed = null)
    {
        onClosed = closed;
        Show(renaming: true);
        bool named = PlayerData.Name.Trim().Length > 0 && PlayerData.Name != DefaultName;
        nameField?.SetText(named ? PlayerData.Name : initialName);
        cleared = named;
    }

    public override void Hide()
    {
        nameField?.ToggleKeyboard(false);
        base.Hide();
        EscapeButtonHandler.Deregister(this);
        var closed = onClosed;
        onClosed = null;
        closed?.Invoke();
    }

    public void EscapeButtonAction() { }

    public void NameAction()
    {
        if (nameField == null)
            return;
        if (!cleared)
        {
            nameField.text = "";
            cleared = true;
        }
        nameField.ToggleKeyboard(true);
    }

    public void ConfirmAction()
    {
        TutorialManager.instance?.TutorialEventCompleted(TutorialEvent.NameChosen);
        PlayerData.SetName(ChosenName(nameField?.text ?? "", initialName));
        Hide();
    }

    public void SkipAction()
    {
        if (renaming)
        {
            Hide();
            return;
        }
        TutorialManager.instance?.TutorialEventCompleted(TutorialEvent.NameChosen);
        PlayerData.SetName(DefaultName);
        Hide();
    }

    protected override void Update()
    {
        // On a desktop the Y key also types the letter: it confirms only while no field has the keyboard.
        if (Input.GetKeyDown(Key.Y) && ScreenKeyboard.Current == null && nameField is not { Enabled: true })
            ConfirmAction();
    }

    public void LoginGPlusAction()
    {
        RefreshGPGSButton(false);
        GameServices.AuthenticatePlayer(true);
    }

    public void RefreshGPGSButton(bool active)
    {
        if (gpgsUnderlay != null)
            gpgsUnderlay.SharedMaterial = active ? basicUnderlayMaterial : grayUnderlayMaterial;
        gpgsButtonLabel?.RefreshWithId(active ? "name_choose_login_with" : "logged_in_new");
    }

    public void PlayerAuthenticatedAnd(string _) => RefreshGPGSButton(false);

    public void GcPlayerAuthFailed(string reason) => RefreshGPGSButton(true);

    public void GcPlayerAuthenticated() { }

    public void SetFBName(string name) => nameField?.SetText(name);

    /// <summary>Opens the privacy policy page named by the build parameter, when one is set.</summary>
    public void PrivacyPolicy()
    {
        var parameters = ParameterManager.Instance;
        if (parameters.Has(PrivacyPolicyUrlKey) && parameters.Get(PrivacyPolicyUrlKey) is { Length: > 0 } url)
            Application.OpenURL(url);
    }

    public const string PrivacyPolicyUrlKey = "privacy_policy_url";

    /// <summary>
    /// The name to store for what the field holds: without control characters and outer spaces; an empty
    /// name, one of spaces only, or the placeholder itself is "Player".
    /// </summary>
    public static string ChosenName(string text, string placeholder)
    {
        string name = OnScreenKeyboardField.WithoutControls(text ?? "").Trim();
        return name.Length == 0 || name == placeholder.Trim() ? DefaultName : name;
    }
}
