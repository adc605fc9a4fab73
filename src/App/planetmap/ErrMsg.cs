namespace PlanetMap;

// The text and the sound of each hint; none for a value that is no hint.
public static class ErrMsg
{
    public static string? Text(ErrMsgType type) => type switch
    {
        ErrMsgType.Money => "智慧结晶不足。",
        ErrMsgType.PositionUsed => "此处已放置物品。",
        ErrMsgType.PositionOut => "不可放置，请放置在地面上。",
        _ => null,
    };

    public static string? Sound(ErrMsgType type) => type switch
    {
        ErrMsgType.Money => MapAudio.mStringAudioErrMoneyNotEnough,
        ErrMsgType.PositionUsed => MapAudio.mStringAudioErrMoneyNotEmpty,
        ErrMsgType.PositionOut => MapAudio.mStringAudioErrMoneyNotPositionOut,
        _ => null,
    };
}
