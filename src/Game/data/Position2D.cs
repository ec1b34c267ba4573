namespace Dragstrip.Game.Data;

/// <summary>A 2D position as the balance file stores it (elements x and y).</summary>
public struct Position2D
{
    public float x;
    public float y;

    public Position2D(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public override readonly string ToString() => $"({x}, {y})";
}
