/*
 * Loads the gallery's car pages one after another in a headless host, once per language, and
 * checks the texts on show plus one widget that identifies each page. The language is process-wide
 * state, so it is chosen before the first scene loads and put back afterwards, even when an
 * assertion fails.
 */
namespace Dragstrip.Tests;

/// <summary>The gallery pages of the car screens build and show every text of their language.</summary>
public class GarageGalleryTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void Every_car_screen_page_shows_its_screen_with_all_its_texts_found(string lang)
    {
        ProcessState.Reset();
        using var dir = new TempDir();
        // Declared after the directory, so it is disposed first, while its data directory still
        // exists.
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720, DataDir = dir.Path });
        GameBoot.RegisterScenes();
        StringManager.SwitchTo(lang);
        try
        {
            host.LoadFirstScene(GalleryScene.SceneName);
            host.RunFrames(2);
            foreach (string page in new[] { GalleryScene.UpgradesPage, GalleryScene.UpgradesDeliveryPage, GalleryScene.DeliveryWindowPage, GalleryScene.GarageWidgetsPage })
            {
                SceneManager.LoadScene(GalleryScene.SceneName + "/" + page);
                host.RunFrames(5);
                // Only texts active in the hierarchy count, so a hidden widget with a missing
                // string does not fail the page.
                var texts = GameObject.FindObjectsOfType<TextMesh>().Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.Text).ToList();
                Assert.DoesNotContain(texts, t => t.Contains(StringManager.MissingText, StringComparison.Ordinal)
                    || t.Contains(StringManager.FormatFailedText, StringComparison.Ordinal));
                // Null on a page without an upgrade pane; two panes at once would throw, for
                // example if the previous page's pane were still there.
                var pane = GameObject.FindObjectsOfType<UpgradePane>().SingleOrDefault();
                switch (page)
                {
                    case GalleryScene.UpgradesPage:
                        Assert.True(pane!.priceButtonGroup!.GameObject.ActiveSelf, page);
                        Assert.True(pane.statDisplay!.ratingDisplay!.upgradeGroup!.ActiveSelf, page);
                        break;
                    case GalleryScene.UpgradesDeliveryPage:
                        Assert.True(pane!.deliveryButtonGroup!.GameObject.ActiveSelf, page);
                        break;
                    case GalleryScene.DeliveryWindowPage:
                        Assert.True(GameObject.FindObjectsOfType<DeliveryWindow>().Single().IsActive(), page);
                        break;
                    // The widgets page lands here, as would a page added to the array without its
                    // own case.
                    default:
                        Assert.NotEmpty(GameObject.FindObjectsOfType<PriceButtonGroup>());
                        break;
                }
            }
        }
        finally
        {
            StringManager.SwitchTo(StringManager.DefaultLangId);
            ProcessState.Reset();
        }
    }
}
