/*
 * Defines sound kinds, source states and action types; PASSIVE marks a source as free.
 */
namespace KivoLibs;

public enum AUDIO_TYPE
{
    EFFECT = 0,
    BACKGROUND = 1,
}

public enum SOURCE_STATE
{
    PASSIVE = 0,
    ACTIVE = 1,
    IN_PROCESS = 2,
}

public enum AUDIO_ACTION_TYPE
{
    NONE = 0,
    PLAYING = 1,
    FADE_OUT = 2,
    FADE_IN = 3,
    OFF = 4,
}
