namespace Dragstrip.Game.Shell;

/// <summary>The options screen: music, sound and notifications on or off, the driver's name, the credits,
/// the language and restoring purchases.</summary>
public class OptionsPane : Pane
{
    public const float OffAlpha = 0.4f;

    public SpriteRenderer? musicIcon;
    public SpriteRenderer? soundIcon;
    public SpriteRenderer? notificationIcon;
    public SpriteRenderer? freeFuelIcon;
    public StringLabel? musicLabel;
    public StringLabel? soundLabel;
    public StringLabel? notificationLabel;
    public GameObject? freeFuelButton;
    public TMPStringLabel? nameLabel;
    /// <summary>The store sandbox's button label, full while the sandbox is on.</summary>
    public TMPStringLabel? storeSandboxLabel;

    public override void WillShow()
    {
        base.WillShow();
        DebugLangButtons.show = false;
        Refresh();
    }

    public override void WillHide()
    {
        base.WillHide();
        DebugLangButtons.show = true;
    }

    public override void Refresh()
    {
        SetIcon(musicIcon, Options.MusicEnabled);
        musicLabel?.RefreshWithId(Options.MusicEnabled ? "options_music_on" : "options_music_off");
        SetIcon(soundIcon, Options.SoundEnabled);
        soundLabel?.RefreshWithId(Options.SoundEnabled ? "options_sound_on" : "options_sound_off");
        SetIcon(notificationIcon, Options.NotificationsEnabled);
        notificationLabel?.RefreshWithId(Options.NotificationsEnabled ? "options_notifications_on" : "options_notifications_off");
        if (storeSandboxLabel?.display?.tmPro is { } sandboxText)
            sandboxText.Color = sandboxText.Color.WithAlpha(PublisherSandbox.IsOn ? 1f : OffAlpha);
        if (nameLabel != null)
        {
            if (PlayerData.Name.Trim().Length > 0)
                nameLabel.Refresh("options_name", new[] { PlayerData.Name });
            else
                nameLabel.Refresh("options_name_none", Array.Empty<string>());
        }
    }

    static void SetIcon(SpriteRenderer? icon, bool on)
    {
        if (icon != null)
            icon.Color = icon.Color.WithAlpha(on ? 1f : OffAlpha);
    }

    public void MusicAction()
    {
        Options.MusicEnabled = !Options.MusicEnabled;
        Refresh();
    }

    public void SoundAction()
    {
        Options.SoundEnabled = !Options.SoundEnabled;
        Refresh();
    }

    public void NotificationAction()
    {
        Options.NotificationsEnabled = !Options.NotificationsEnabled;
        Refresh();
    }

    /// <summary>The name window, to change the driver's name; the screen shows the new one when it closes.</summary>
    /// <summary>Turns the store sandbox on or off: test payments and advertisements, no real money.</summary>
    public void StoreSandboxAction()
    {
        PublisherSandbox.SetStored(!PublisherSandbox.StoredOn);
        Refresh();
    }

    public void NameAction() => MenuControl.instance?.initialNameWindow?.ShowForRename(Refresh);

    public void CreditsAction() => MenuControl.instance?.creditsWindow?.Show();

    public void GetFreeFuelAction() => MenuControl.instance?.ShowMechanic(MechanicPane.Mode.Fuel);

    /// <summary>Asks the payment side again about purchases still being paid; offline the no-connection popup answers.</summary>
    public void RestoreAction()
    {
        if (!Device.IsConnected())
        {
            PopupManager.CreateNoNetPopup(null);
            return;
        }
        StoreManager.RestorePurchases();
    }

    public void LanguageAction()
    {
        StringManager.ForceEnglish = !StringManager.ForceEnglish;
        PopupManager.ClearAll();
        SceneManager.ReloadActiveScene();
        Refresh();
    }

    public void GooglePlayServicesAction()
    {
        GameServices.LogOut();
        Invoke(nameof(Refresh), 1f);
    }
}
