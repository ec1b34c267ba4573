/*
 * Checks the mapping from locale names to languages, and what becomes of quit and URL requests
 * under a headless host. Both requests are only recorded at first; the quit hooks run later, when
 * the host raises the quit.
 */
namespace Dragstrip.Tests;

public class ApplicationTests
{
    [Theory]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("sr_RS@latin", SystemLanguage.SerboCroatian)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void Desktop_locales_map_to_languages(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, Application.FromLocaleName(locale));

    [Fact]
    public void Quit_and_url_requests_are_recorded_and_quit_hooks_run_once_before_the_store_is_flushed()
    {
        using var dir = new TempDir();
        var quits = 0;
        using (var host = new HeadlessHost(new HostOptions { DataDir = dir.Path }))
        {
            Application.Quitting += () => { quits++; Prefs.SetInt("quit", 1); };
            Application.OpenURL("https://example.invalid/");
            Application.Quit();
            Assert.True(host.QuitRequested);
            Assert.Equal("https://example.invalid/", Application.LastOpenedUrl);
            host.RaiseQuit();
        }
        Assert.Equal(1, quits);
        // A second host on the same directory reads the value back, so what the hook wrote has to
        // be in the store by the time the first host is gone.
        using (new HeadlessHost(new HostOptions { DataDir = dir.Path }))
            Assert.Equal(1, Prefs.GetInt("quit"));
    }
}
