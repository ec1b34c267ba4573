/*
 * Numbers the popup kinds explicitly, so reordering members changes no value.
 */
namespace Dragstrip.Game.Shell;

public enum PopupType
{
    Normal = 0,
    Character = 1,
    CharacterBig = 2,
    Custom = 3,
}
