using Dragstrip.Engine;

namespace Dragstrip.Game;

public static class TextMeshExtensions
{
    public static void SetAlpha(this TextMesh tm, float alpha) => tm.Color = tm.Color.WithAlpha(alpha);
}
