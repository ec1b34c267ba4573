/*
 * Walks the gallery scene's popup and screen pages in several languages, looking for broken texts,
 * popups without buttons and lists that cannot scroll, and checks that the arrow keys turn the
 * pages in a circle. Each page is a scene name, so a test loads it, runs a few frames for it to
 * build, and inspects the live objects. The page name is passed to most assertions so that a
 * failure inside the loop says which page broke.
 */
namespace Dragstrip.Tests;

public class GalleryTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("jp")]
    public void Every_popup_page_opens_its_popup_with_all_its_texts_found(string lang)
    {
        ProcessState.Reset();
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1024, ScreenHeight = 768 });
        GameBoot.RegisterScenes();
        // The language is process-wide, so the finally block puts the default back even when an
        // assertion fails; otherwise later tests would run in this language.
        StringManager.SwitchTo(lang);
        try
        {
            host.LoadFirstScene(GalleryScene.SceneName);
            host.RunFrames(2);
            foreach (var page in GalleryScene.PopupPages)
            {
                SceneManager.LoadScene(GalleryScene.SceneName + "/" + page);
                host.RunFrames(3);
                var popup = PopupManager.stack.Peek();
                Assert.True(popup.IsAlive(), page);
                var texts = popup.GetComponentsInChildren<TextMesh>().Select(t => t.Text).Where(t => t.Length > 0).ToList();
                // A minimum count keeps the next check meaningful, since a popup showing no text
                // at all would contain no failure markers either.
                Assert.True(texts.Count >= 2, page);
                // A failed lookup or format shows a marker text instead of throwing, so the shown
                // texts have to be searched for it.
                Assert.DoesNotContain(texts, t => t.Contains(StringManager.MissingText, StringComparison.Ordinal)
                    || t.Contains(StringManager.FormatFailedText, StringComparison.Ordinal));
                Assert.NotEmpty(UiRig.ButtonsOf(popup));
            }
        }
        finally
        {
            StringManager.SwitchTo(StringManager.DefaultLangId);
            ProcessState.Reset();
        }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("jp")]
    [InlineData("ar")]
    public void Every_screen_page_builds_with_all_its_texts_found_and_more_items_than_its_views_show(string lang)
    {
        ProcessState.Reset();
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        GameBoot.RegisterScenes();
        StringManager.SwitchTo(lang);
        try
        {
            host.LoadFirstScene(GalleryScene.SceneName);
            host.RunFrames(2);
            foreach (var page in GalleryScene.ScreenPages)
            {
                // The widgets page is the bare gallery scene; the other pages add their name after
                // a slash.
                SceneManager.LoadScene(page == GalleryScene.WidgetsPage ? GalleryScene.SceneName : GalleryScene.SceneName + "/" + page);
                host.RunFrames(5);
                var texts = GameObject.FindObjectsOfType<TextMesh>().Select(t => t.Text).Where(t => t.Length > 0).ToList();
                Assert.True(texts.Count >= 1, page);
                Assert.DoesNotContain(texts, t => t.Contains(StringManager.MissingText, StringComparison.Ordinal)
                    || t.Contains(StringManager.FormatFailedText, StringComparison.Ordinal) || t.Contains("[t:", StringComparison.Ordinal));
                // Every roller of the page (idle ones are switched off until touched) can move: its content is
                // longer than its view.
                var rollers = GameObject.FindObjectsOfType<Roller>(includeInactive: true).Where(r => r.GameObject.ActiveInHierarchy).ToList();
                // Only these pages must have a roller. On other pages the list may be empty, and
                // the loop below then checks nothing.
                if (page.StartsWith("Roll", StringComparison.Ordinal) || page.EndsWith("Lists", StringComparison.Ordinal) || page == GalleryScene.CreditsPage)
                    Assert.NotEmpty(rollers);
                foreach (var roller in rollers)
                    Assert.True(roller is CyclicHorizontalList || roller.end - roller.start > 1f, $"{page}: {roller.GameObject.Name} cannot scroll");
            }
        }
        finally
        {
            StringManager.SwitchTo(StringManager.DefaultLangId);
            ProcessState.Reset();
        }
    }

    [Fact]
    public void The_arrow_keys_turn_the_pages_round()
    {
        ProcessState.Reset();
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 1024, ScreenHeight = 768 });
        GameBoot.RegisterScenes();
        host.LoadFirstScene(GalleryScene.SceneName);
        host.RunFrames(2);
        host.PressKey(Key.Right);
        host.RunFrames(3);
        Assert.Equal(GalleryScene.SceneName + "/" + GalleryScene.OptionsPage, SceneManager.ActiveSceneName);
        host.PressKey(Key.Left);
        host.RunFrames(3);
        // The first Left returned to the opening page, so this one steps back past the start and
        // must land on the last popup page.
        host.PressKey(Key.Left);
        host.RunFrames(3);
        Assert.Equal(GalleryScene.SceneName + "/" + GalleryScene.PopupPages.Last(), SceneManager.ActiveSceneName);
        Assert.True(PopupManager.HasActivePopups());
        ProcessState.Reset();
    }
}
