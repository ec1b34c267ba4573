/*
 * Numbers four screen shapes from zero; a default-initialised value is Ratio43, not RatioUnset.
 */
namespace Dragstrip.Game.Shell;

public enum ScreenRatio
{
    Ratio43 = 0,
    Ratio32 = 1,
    Ratio1610 = 2,
    Ratio169 = 3,
    RatioUnset = 4,
}
