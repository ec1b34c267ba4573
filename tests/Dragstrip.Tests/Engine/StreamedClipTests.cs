namespace Dragstrip.Tests;

/// <summary>Clips whose samples are generated block by block, as the engine voices are.</summary>
public class StreamedClipTests
{
    [Fact]
    public void A_streamed_clip_never_ends_its_source_and_fills_blocks_from_its_generator()
    {
        using var host = new HeadlessHost();
        int calls = 0;
        var clip = new AudioClip("tone", 1, 8000, (buffer, frames) =>
        {
            calls++;
            for (int i = 0; i < frames; i++) buffer[i] = 0.5f;
        });
        Assert.True(clip.IsStreamed);
        Assert.True(float.IsPositiveInfinity(clip.Length));
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        host.RunFrames(600);
        Assert.True(source.IsPlaying);

        var block = new float[64];
        clip.Generate(block, 64);
        Assert.Equal(1, calls);
        Assert.All(block, s => Assert.Equal(0.5f, s));
        // A one-shot of an endless clip would never end: it is not started.
        source.PlayOneShot(clip);
        Assert.Empty(source.OneShots);
    }

    [Fact]
    public void A_failing_generator_leaves_silence()
    {
        var clip = new AudioClip("broken", 2, 8000, (_, _) => throw new InvalidOperationException("no"));
        var block = Enumerable.Repeat(1f, 32).ToArray();
        clip.Generate(block, 16);
        Assert.All(block, s => Assert.Equal(0f, s));
    }
}
