namespace Quiz;

/// <summary>The fixed sounds and generic voice lines, by kind. The values are stored in scene data; keep them.</summary>
public enum VOICE_TYPE
{
    NONE = 0,
    MUSIC_MAIN = 10,
    SOUND_ANSWER = 100,
    SOUND_RIGHT = 101,
    SOUND_WAIT = 102,
    SOUND_WRONG = 103,
    VOICE_YES = 200,
    VOICE_NO = 201,
    VOICE_YES_NO = 202,
    VOICE_LOOK = 203,
    VOICE_CHOOSE = 204,
    VOICE_SMILE_YES = 205,
    VOICE_SMILE_NO = 206,
    VOICE_HELLO = 250,
    VOICE_THINK = 300,
    OR = 400,
    OR_TEXT = 410,
}
