/*
 * Selects which option volume, music or sound, an ImprovedAudioSource follows.
 */
namespace Dragstrip.Game.Shell;

public enum AudioType
{
    Music = 0,
    Sound = 1,
}
