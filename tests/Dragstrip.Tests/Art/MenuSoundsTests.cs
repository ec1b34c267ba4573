/*
 * Checks the menu sounds by measuring their samples. A theory takes its paths from MenuSounds.All
 * and loads the clips through Resources, which works only after GameBoot.RegisterScenes has
 * registered them. The remaining tests render a song directly to check its seam and arrangement,
 * and load the MenuAudio template to see that its clips are filled in.
 */
namespace Dragstrip.Tests;

public class MenuSoundsTests
{
    public static TheoryData<string> Paths() => new(MenuSounds.All.Select(c => c.path));

    [Theory]
    [MemberData(nameof(Paths))]
    public void Every_menu_clip_is_audible_unclipped_and_of_its_length(string path)
    {
        using var host = new HeadlessHost();
        GameBoot.RegisterScenes();
        var clip = Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(MenuMusic.SampleRate, clip.SampleRate);
        var s = clip.Samples;
        float peak = s.Max(MathF.Abs);
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.InRange(peak, 0.5f, 0.95f);
        Assert.True(rms > 0.02, $"rms {rms}");
        Assert.DoesNotContain(s, float.IsNaN);
        // The song is found by the end of the path; a path that ends in none of the three names
        // counts as a short effect and must last 0.05 to 2 seconds.
        var music = new[] { MenuMusic.NightCruise, MenuMusic.Redline, MenuMusic.WrenchTime }.FirstOrDefault(m => path.EndsWith(m.Name));
        if (music != null)
        {
            // 16 bars of 4 beats at the song's tempo, to the sample, so the loop keeps time.
            Assert.Equal((int)Math.Round(16 * 4 * 60.0 / music.Bpm * MenuMusic.SampleRate), s.Length);
            // At 120 beats a minute the 64 beats last 32 seconds; more than 20 seconds holds for
            // tempos below 192.
            Assert.True(s.Length / (double)clip.SampleRate > 20);
        }
        else Assert.InRange(clip.Length, 0.05f, 2f);
    }

    [Fact]
    public void Music_loops_without_a_click_and_renders_the_same_every_time()
    {
        var a = MenuMusic.Render(MenuMusic.WrenchTime);
        Assert.Equal(a, MenuMusic.Render(MenuMusic.WrenchTime));
        // The step across the seam is no bigger than the steps inside the loop.
        float seam = MathF.Abs(a[0] - a[^1]);
        float typical = 0f;
        for (int i = 1; i < a.Length; i++) typical = MathF.Max(typical, MathF.Abs(a[i] - a[i - 1]));
        Assert.True(seam <= typical, $"seam {seam} against {typical}");
        // The breakdown is quieter than the full bars: the arrangement is there.
        int bar = a.Length / 16;
        // The start is counted in bars from 0, so bars 0 to 3 are compared with bars 4 to 7 by
        // mean square.
        double Energy(int from) => a.Skip(from * bar).Take(bar * 4).Average(v => (double)v * v);
        Assert.True(Energy(0) < Energy(4));
        Assert.Equal(MenuSfx.KaChing(), MenuSfx.KaChing());
    }

    [Fact]
    public void The_menu_player_gets_its_clips_from_the_registered_sounds()
    {
        using var host = new HeadlessHost();
        GameBoot.RegisterScenes();
        var audio = Resources.Load<MenuAudio>(MenuAudio.TemplatePath)!;
        Assert.NotNull(audio.music1);
        Assert.NotNull(audio.music2);
        Assert.NotSame(audio.music1, audio.music2);
        Assert.NotNull(audio.garageSource!.Clip);
        Assert.NotNull(audio.kaChingSource!.Clip);
    }
}
