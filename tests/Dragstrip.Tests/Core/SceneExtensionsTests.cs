/*
 * Exercises small helpers for transforms, colours, angles and config texts against a headless host
 * that is created for each test and disposed after it. Most tests set up objects with known
 * values, call a helper and compare the part it should change along with the parts it should leave
 * alone. The colour packing test runs through all 256 values of each channel.
 */
using System.Numerics;

namespace Dragstrip.Tests;

public sealed class SceneExtensionsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void OneCoordinateSettersKeepTheOthersInWorldAndLocalSpace()
    {
        var parent = new GameObject("A").Transform;
        // Offsets the parent by 10 in X, so that a setter confusing world and local space gives a
        // wrong number.
        parent.Position = new Vector3(10, 0, 0);
        var child = new GameObject("B").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 2, 3);

        // World X 0 under a parent at 10 means local X -10.
        child.SetPositionX(0);
        Assert.Equal(new Vector3(-10, 2, 3), child.LocalPosition);
        child.SetLocalPositionZ(7);
        Assert.Equal(new Vector3(0, 2, 7), child.Position);
        // The other object stands at the origin, so X and Z become 0 and only Y keeps its 2.
        child.SetPositionXZ(new GameObject("C").Transform);
        Assert.Equal(new Vector3(0, 2, 0), child.Position);
        child.SetLocalPositionXY(new Vector3(4, 5, 6));
        Assert.Equal(new Vector3(4, 5, 0), child.LocalPosition);
        child.SetScaleX(3);
        Assert.Equal(new Vector3(3, 1, 1), child.LocalScale);
        child.ResetLocal();
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(Vector3.One, child.LocalScale);
        // ResetLocal left the child on its parent, at world X 10; Reset has to bring it to the
        // world origin.
        child.Reset();
        Assert.Equal(Vector3.Zero, child.Position);
    }

    [Fact]
    public void PathsNameTheParentsAndTheScene()
    {
        SceneManager.Register("Menu", () => { });
        host.LoadFirstScene("Menu");
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.SetParent(a);
        Assert.Equal("/A/B", b.GetPath());
        Assert.Equal("Menu/A/B", b.GetPathWithScene());
    }

    [Fact]
    public void DestroyAllChildrenLeavesTheParent()
    {
        var a = new GameObject("A").Transform;
        for (int i = 0; i < 3; i++) new GameObject("c" + i).Transform.SetParent(a);
        a.DestroyAllChildren();
        host.RunFrame();
        Assert.Equal(0, a.ChildCount);
        Assert.True(a.IsAlive());
    }

    [Fact]
    public void AlphaAndGreyKeepTheOtherChannels()
    {
        var sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.2f, 0.4f, 0.6f);
        sprite.SetSpriteAlpha(0.5f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), sprite.Color);

        // The three colour channels take the grey and alpha stays 0.25. The last call, on a null
        // material, passes if it throws nothing.
        var material = new Material { Color = new Color(1, 0, 0, 0.25f) };
        material.SetGray(0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.25f), material.Color);
        ((Material?)null).SetAlpha(1f);
    }

    [Fact]
    public void TheSignedAngleIsPositiveCounterClockwise()
    {
        Assert.Equal(90f, Vector3Helper.AngleSigned(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), 3);
        // Turning the axis round swaps the side the rotation is seen from, so the same pair of
        // vectors gives the opposite sign.
        Assert.Equal(-90f, Vector3Helper.AngleSigned(Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ), 3);
    }

    [Fact]
    public void EveryPackedColourRoundTrips()
    {
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), Helper.ColorFromInt(0xFF8000));
        // The channels are packed independently, so every value of each channel covers every colour.
        for (int c = 0; c < 256; c++)
            foreach (int packed in new[] { c << 16, c << 8, c, (c << 16) | ((255 - c) << 8) | (c ^ 0x5A) })
                Assert.Equal(packed, Helper.IntFromColor(Helper.ColorFromInt(packed)));
        // 0.999 * 255 is about 254.7, and the result 254 shows that packing cuts the fraction off
        // rather than rounding.
        Assert.Equal(254, Helper.IntFromColor(new Color(0, 0, 0.999f)));
    }

    [Fact]
    public void AConfigTextIsLoadedByItsPathWithTheXmlEndingDropped()
    {
        // Registered without the ending, so a path with .xml and one without must lead to the same
        // text; an unknown path gives null.
        Resources.Register("XML/Stats/config", new TextAsset("config", "<a/>"));
        Assert.Equal("<a/>", Utils.LoadConfig("XML/Stats/config.xml"));
        Assert.Equal("<a/>", Utils.LoadConfig("XML/Stats/config"));
        Assert.Null(Utils.LoadConfig("XML/Stats/none.xml"));
    }
}
