/*
 * Turns a touch on a popup's button into a call of the popup's ButtonAction. Popup creates the
 * button by variant and binds it with Init, which stores the owner and the index. OnTouchDown
 * remembers the press and OnTouchUp uses it up; both do nothing while MainPane.isShowAbout is set.
 */
using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>One spawned button of a popup; it reports its index to the owning popup on release.</summary>
public class PopupButton : Touchable
{
    public enum Variant
    {
        Grey = 0,
        Green = 1,
        Orange = 2,
    }

    public const string GreyPath = "Prefabs/Popups/Buttons/PopupButtonGrey";
    public const string GreenPath = "Prefabs/Popups/Buttons/PopupButtonGreen";
    public const string OrangePath = "Prefabs/Popups/Buttons/PopupButtonOrange";
    public const string FirstEnterPrefsKey = "IsFirstEnterGameTot";
    public const string OkayId = "popup_okay";
    public const string NoThanksId = "popup_no_thanks";

    public Popup? control;
    public TMPStringLabel? label;
    public int buttonIndex;
    bool pressed;

    /// <summary>
    /// Grey also serves any value outside the enum.
    /// </summary>
    public static string PathOf(Variant variant) => variant switch
    {
        Variant.Orange => OrangePath,
        Variant.Green => GreenPath,
        _ => GreyPath,
    };

    public static PopupButton? Create(Variant variant, GameObject parent, Vector3 pos) =>
        CreationHelper.SpawnLocal<PopupButton>(PathOf(variant), parent.Transform, pos);

    public void Init(Popup popup, int index)
    {
        control = popup;
        buttonIndex = index;
    }

    public void SetLabel(string id) => label?.RefreshWithId(id);

    public override void OnTouchDown()
    {
        if (MainPane.isShowAbout)
            return;
        base.OnTouchDown();
        pressed = true;
        // Stored at the press, without waiting for the release, and only for the id popup_okay;
        // the id popup_ok does not match.
        if (label?.id == OkayId)
        {
            Prefs.SetInt(FirstEnterPrefsKey, 1);
            Prefs.Save();
        }
        if (MenuControl.InputEnabled)
            GetComponent<MenuButtonFlash>()?.OnPress();
    }

    public override void OnTouchUp()
    {
        if (MainPane.isShowAbout)
            return;
        base.OnTouchUp();
        GetComponent<MenuButtonFlash>()?.OnRelease();
        // Only a press that began on this button acts, and only while menu input is on.
        if (!pressed)
            return;
        pressed = false;
        MenuAudio.instance?.PlayButtonSound();
        // The press is already used up at this point, so a release while input is off is lost, not
        // delayed. The owner is checked because it may have been destroyed since the press.
        if (MenuControl.InputEnabled && control.IsAlive())
            control.ButtonAction(buttonIndex);
    }
}
