/*
 * Passes a level and its progress to a number and a bar, remembering the level last shown so an
 * animated change can span several levels.
 */
namespace Menu.PlayerInfo;

/// <summary>The player level and the progress within it.</summary>
public class LevelDisplay : NamespacedMonoBehaviour
{
    public AnimatedDisplay? display;
    public AnimatedProgressBar? bar;
    public int lastLevel;

    public void SetLevelImmediate(int level, float xpProgress)
    {
        lastLevel = PlayerData.Level;
        display?.SetImmediate(level);
        bar?.SetImmediate(xpProgress);
    }

    public void SetLevel(int level, float xpProgress)
    {
        display?.SetAnimated(level);
        // With lastLevel 4, level 5 and progress 0.3, the bar is sent 1.3.
        bar?.SetAnimated(level - lastLevel + xpProgress);
        lastLevel = PlayerData.Level;
    }
}
