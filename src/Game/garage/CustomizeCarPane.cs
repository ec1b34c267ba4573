namespace Dragstrip.Game.Garage;

/// <summary>
/// The customisation screen: the current car in the main showroom's customise pose, the paint and decals
/// bar, and the licence-plate editor. It always opens on the bar with the current car loaded afresh;
/// whatever was only tried on the showroom model is gone when it hides.
/// </summary>
public class CustomizeCarPane : Pane
{
    public enum State
    {
        Main = 0,
        Customize = 1,
        PaintDecals = 2,
        Plate = 3,
    }

    public GameObject? decalsBar;
    public CustomizeDecalsWindow? paintAndDecalsWindow;
    public State currentState;
    public PlateWindow? plateWindow;
    public ICarScreenTutorial tutorial = ICarScreenTutorial.None;
    /// <summary>The showroom: the menu's main one, or the one a page gives.</summary>
    public CarShowcase? showcase;

    /// <summary>The touch area whose drags turn the showroom's camera.</summary>
    public CarShowcaseDragger? dragger;

    /// <summary>The camera's turn that looks at the car's rear from its left.</summary>
    public const float RearYaw = 245f;

    public CarShowcase? Showcase => showcase ?? MenuControl.instance?.mainShowcase;

    public override void Init()
    {
        base.Init();
        if (paintAndDecalsWindow != null)
        {
            paintAndDecalsWindow.pane = this;
            paintAndDecalsWindow.Init();
        }
        if (plateWindow != null) plateWindow.control = this;
    }

    public override void WillShow()
    {
        base.WillShow();
        if (dragger != null) dragger.carShowcase = Showcase;
        var showcase = Showcase;
        if (showcase != null)
        {
            showcase.SetForCustomize();
            showcase.ShowCurrentPlayerCar();
            showcase.SetActive(GameObject.Name, true);
        }
        SetForState(State.PaintDecals);
        MenuAudio.instance?.SwitchToGarage();
    }

    public override void WillHide()
    {
        base.WillHide();
        plateWindow?.Toggle(false);
        // What was only tried on the model goes: the car shows as it is saved.
        Showcase?.ShowCurrentPlayerCar();
        MenuAudio.instance?.SwitchFromGarage();
        tutorial.TutorialEventCompleted(TutorialEvent.CustomizeLeft);
    }

    public override void HideFinished()
    {
        base.HideFinished();
        Showcase?.SetActive(GameObject.Name, false);
    }

    public void SetForState(State state)
    {
        currentState = state;
        if (state == State.PaintDecals)
        {
            decalsBar?.SetActive(true);
            paintAndDecalsWindow?.LoadCurrentPlayerCar();
        }
        else
        {
            decalsBar?.SetActive(false);
        }
    }

    public void PaintDecalsAction()
    {
        plateWindow?.Toggle(false);
        SetForState(State.PaintDecals);
    }

    /// <summary>The plate editor, on the car's present plate text.</summary>
    public void ChoosePlateAction()
    {
        SetForState(State.Plate);
        // The camera goes round to the back of the car, where the plate is.
        Showcase?.TurnTo(RearYaw);
        plateWindow?.OpenWithText(CarManager.Instance.CurrentPlayerCar?.customPlateText ?? "");
    }

    public void NextAction() => MenuControl.instance?.ShowPane(PaneType.Map, true);

    public void GoBackFromPlate()
    {
        plateWindow?.Toggle(false);
        SetForState(State.Main);
    }

    /// <summary>The plate text was paid for: it goes on the car, is saved with it and is drawn on its plate.</summary>
    public void GoBackFromPlate(string text)
    {
        if (CarManager.Instance.CurrentPlayerCar is { } car)
        {
            car.SetCustomPlateText(text);
            SaveManager.Instance.ForceSave();
            Showcase?.SetCurrentCarPlateText(car.customPlateText);
        }
        GoBackFromPlate();
    }
}
