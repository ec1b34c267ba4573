using Dragstrip.Engine.Raylib;

namespace Dragstrip.Tests;

/// <summary>The mipmaps a trilinear picture is uploaded with: every level down to 1x1, each texel the rounded
/// average of the 2x2 above it, an odd edge repeated.</summary>
[Trait("Statics", "none")]
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 2, 3, (8 + 2 + 1) * 4)]
    [InlineData(5, 3, 3, (15 + 2 + 1) * 4)]
    [InlineData(512, 512, 10, 349525 * 4)]
    public void The_chain_runs_down_to_one_texel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(bytes, GpuResources.MipChainBytes(width, height, out int n));
        Assert.Equal(levels, n);
    }

    [Fact]
    public unsafe void Each_level_averages_the_one_above()
    {
        // 3x2, one channel shown (all four alike): rows 0, 40, 80 / 120, 160, 200.
        byte[] picture = [.. new byte[] { 0, 40, 80, 120, 160, 200 }.SelectMany(v => new[] { v, v, v, v })];
        int bytes = GpuResources.MipChainBytes(3, 2, out int levels);
        var chain = new byte[bytes];
        fixed (byte* p = picture)
        fixed (byte* c = chain)
            GpuResources.MipChain(p, 3, 2, c, levels);
        Assert.Equal(picture, chain[..24]);
        // Level 1 is 1x1: the first 2x2 block (0, 40, 120, 160), the odd column left out as GL's box filter does.
        Assert.Equal(new byte[] { 80, 80, 80, 80 }, chain[24..28]);
        Assert.Equal(28, bytes);
    }
}
