namespace Dragstrip.Engine.Text;

/// <summary>One face of a font file: the file and, for a collection (.ttc), which face in it.</summary>
public sealed record FontFace(string FilePath, int FaceIndex = 0);
