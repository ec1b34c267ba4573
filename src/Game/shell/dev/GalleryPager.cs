namespace Dragstrip.Game.Shell;

/// <summary>Turns the gallery's pages with the arrow keys and answers its widgets.</summary>
public class GalleryPager : Behaviour
{
    protected override void Update()
    {
        // Keys typed into a text field are not page turns.
        if (ScreenKeyboard.Current != null)
            return;
        if (Input.GetKeyDown(Key.Right))
            Turn(1);
        else if (Input.GetKeyDown(Key.Left))
            Turn(-1);
        else if ((Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Enter)) && !PopupManager.HasActivePopups())
            OpenPopup();
    }

    static void Turn(int step)
    {
        int n = GalleryScene.Pages.Length;
        int next = ((GalleryScene.page + step) % n + n) % n;
        PopupManager.ClearAll();
        SceneManager.LoadScene(next == 0 ? GalleryScene.SceneName : GalleryScene.SceneName + "/" + GalleryScene.Pages[next].Name);
    }

    public void OpenPopup()
    {
        if (GalleryScene.page > 0)
            GalleryScene.Pages[GalleryScene.page].Open();
    }

    // Widget page actions, reached by the buttons by name.
    public void ToastAction() => TiShiMgr.ShowText(TiShiMgr.NotEnoughFundsId);

    public void NextAction() => Turn(1);

    public void PopupAction() => PopupManager.CreateBuyCarPopup(CurrencyType.Cash, 25000, null);
}
