using System.Numerics;

namespace Dragstrip.Game.Shell;

/// <summary>Spreads its items evenly along x from <see cref="minX"/> to <see cref="maxX"/> (it holds at least two).</summary>
public sealed class HorizontalItemSpacer : Behaviour
{
    public Transform[] items = [];
    public float minX, maxX;

    public void Refresh()
    {
        int n = items.Length;
        for (int i = 0; i < n; i++)
        {
            var p = items[i].LocalPosition;
            items[i].LocalPosition = new Vector3(minX + i * (maxX - minX) / (n - 1), p.Y, p.Z);
        }
    }
}
