namespace Dragstrip.Game.Racing;

/// <summary>A finish picture that shows with a copy of itself growing and fading out over it.</summary>
public class FinishDisplay : Behaviour
{
    /// <summary>The sprite object that is copied.</summary>
    public GameObject finishDisplay = null!;
    public float time = 1f;
    public float scaleFactor = 2f;

    public void Play()
    {
        GameObject.SetActive(true);
        var copy = Instantiate(finishDisplay, Transform);
        copy.Transform.LocalPosition = finishDisplay.Transform.LocalPosition;
        copy.SetActive(true);
        copy.Transform.ScaleTo(copy.Transform.LocalScale * scaleFactor, time);
        // The copy stays afterwards, fully transparent.
        if (copy.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Color = sprite.Color.WithAlpha(1f);
            sprite.SortingOrder += 1;
            sprite.Fade(0f, time);
        }
    }
}
